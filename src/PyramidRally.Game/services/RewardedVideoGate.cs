using PyramidRally.Engine;
using PyramidRally.Engine.Tweening;
using PyramidRally.Game.Content;

namespace PyramidRally.Game;

/// <summary>
/// The rewarded-video gate: how every action that a video unlocks is built. The owner keeps one gate per action,
/// made once with its closed handler's name, the closed handler itself, a setter of its class-wide
/// <c>needReward</c> flag and its deferred step:
/// <code>
/// m_gate = new RewardedVideoGate(this, nameof(OnXAdClosed), OnXAdClosed, v => needReward = v, XCallback);
/// public void OnX() { /* sound, hide, needReward = false ... */ m_gate.Show(); }   // the trigger
/// public void OnXAdClosed(bool isEnded) => m_gate.Closed(isEnded);               // the closed handler
/// public void XCallback() { if (needReward) { /* grant */ } else { /* fallback */ } } // the deferred step
/// </code>
/// <para><see cref="Show"/> asks the ad service for the video with a callback bound to this show; without a loaded
/// video the service logs its line, the gate shows the "no video available" toast and nothing else follows.</para>
/// <para><see cref="Closed"/> (reached through the closed handler when the verification arrives) logs the
/// handler's name followed by ", isEnded = " and "True" or "False", writes the flag and, on the first report of a
/// show, schedules the deferred step 0.5 seconds later through a tween sequence.</para>
/// <para>Guarantees, whatever the order and number of reports: each show settles at most once; a show that any
/// report verified settles verified (a true is never lost, a second report never pays twice); right before the
/// deferred step runs, the flag holds that show's own verdict, so a later report of another show cannot change what
/// a pending step reads; a show closed without any verification never runs the step; and when the owner is gone by
/// the time the step is due (its scene was reloaded, its panel destroyed) the step is dropped on purpose, with a log
/// line, never run half-way. Everything runs on the game thread: the ad service hands the network's notifications
/// over before calling the handler.</para>
/// </summary>
public sealed class RewardedVideoGate
{
    public const float Delay = 0.5f;

    private readonly Behaviour m_owner;
    private readonly string m_handlerName;
    private readonly Action<bool> m_closedHandler;
    private readonly Action<bool> m_setFlag;
    private readonly Action m_deferredStep;
    private readonly Action? m_closedUnverified;
    private readonly List<Show_> m_open = new();
    private int m_lastTicket;
    private Show_? m_reporting;

    /// <param name="closedUnverified">Optional: runs when a shown video was closed and no verdict followed within
    /// the gate's delay (the player skipped it); the owner can offer its screen again. It is not the fallback.</param>
    public RewardedVideoGate(Behaviour owner, string closedHandlerName, Action<bool> closedHandler, Action<bool> setFlag, Action deferredStep, Action? closedUnverified = null)
    {
        m_closedUnverified = closedUnverified;
        m_owner = owner ?? throw new ArgumentNullException(nameof(owner));
        m_handlerName = closedHandlerName;
        m_closedHandler = closedHandler;
        m_setFlag = setFlag;
        m_deferredStep = deferredStep;
    }

    /// <summary>Shows waiting for their verification or their deferred step.</summary>
    public int OpenShows => m_open.Count;

    /// <summary>Shows whose deferred step ran.</summary>
    public int Settled { get; private set; }

    /// <summary>
    /// The trigger's request: shows the loaded video, or, with none loaded, logs through the ad service and shows
    /// the "no video available" toast. Returns whether a video is playing.
    /// </summary>
    public bool Show()
    {
        // A show that closed without any verdict can no longer get one (the service drops late verdicts).
        m_open.RemoveAll(s => !s.Reported);
        var show = new Show_(++m_lastTicket, this);
        if (!AdManager.GetInst().ShowVideoAd(show.Report, show.VideoClosed))
        {
            Toast.Show(TextId.NoVideo);
            return false;
        }
        m_open.Add(show);
        return true;
    }

    /// <summary>
    /// The closed handler's body. Reached from the ad service it reports on the show it belongs to; called on its own
    /// (a test, a direct call) it reports on the latest open show, and with none open it only logs.
    /// </summary>
    public void Closed(bool isEnded)
    {
        Debug.Log(m_handlerName + ", isEnded = " + (isEnded ? "True" : "False"));
        m_setFlag(isEnded);
        var show = m_reporting ?? (m_open.Count > 0 ? m_open[^1] : null);
        if (show is null || show.Settled)
        {
            Debug.Log(m_handlerName + ": no video is waiting for this report; ignored");
            return;
        }
        if (isEnded) show.Verified = true;
        if (show.Reported) return;
        show.Reported = true;
        Tweens.Sequence().AppendInterval(Delay).AppendCallback(() => Settle(show));
    }

    /// <summary>
    /// A report of a show that has settled: logged as <see cref="Closed"/> logs it and ignored. The flag is left alone:
    /// no step is waiting to read it, and the setter may hold the owner.
    /// </summary>
    private static void ReportSettled(string handlerName, bool isEnded)
    {
        Debug.Log(handlerName + ", isEnded = " + (isEnded ? "True" : "False"));
        Debug.Log(handlerName + ": no video is waiting for this report; ignored");
    }

    private void Report(Show_ show, bool isEnded)
    {
        var outer = m_reporting;
        m_reporting = show;
        try
        {
            m_closedHandler(isEnded);
        }
        finally
        {
            m_reporting = outer;
        }
    }

    private void OnVideoClosed(Show_ show)
    {
        if (m_closedUnverified is null || show.Reported) return;
        Tweens.Sequence().AppendInterval(Delay).AppendCallback(() =>
        {
            if (!show.Reported && m_owner.IsAlive()) m_closedUnverified();
        });
    }

    /// <summary>
    /// Runs at once the deferred step of every show whose verdict has arrived and whose step is still due, as the
    /// owner's screen is about to go: a verified reward is paid, never dropped. Returns how many were settled.
    /// </summary>
    public int SettleNow()
    {
        var due = m_open.Where(s => s.Reported && !s.Settled).ToList();
        foreach (var show in due)
        {
            Debug.Log(m_handlerName + ": settled at once, its screen is going");
            Settle(show);
        }
        return due.Count;
    }

    private void Settle(Show_ show)
    {
        // Settled at once already (its screen went), so the scheduled step has nothing left to do.
        if (show.Settled) return;
        show.Settled = true;
        // The ad service keeps the show's callback until its next load: from now on it must not hold the gate, and
        // through it the owner and the owner's whole scene.
        show.Gate = null;
        m_open.Remove(show);
        Settled++;
        if (!m_owner.IsAlive())
        {
            Debug.Log(m_handlerName + ": the reward is dropped, its screen is gone");
            return;
        }
        m_setFlag(show.Verified);
        m_deferredStep();
    }

    private sealed class Show_
    {
        private readonly string m_handlerName;

        public Show_(int ticket, RewardedVideoGate gate)
        {
            Ticket = ticket;
            Gate = gate;
            m_handlerName = gate.m_handlerName;
        }

        /// <summary>The gate until the show settles.</summary>
        public RewardedVideoGate? Gate { get; set; }

        public int Ticket { get; }

        /// <summary>The callback given to the ad service for this show.</summary>
        public void Report(bool isEnded)
        {
            if (Gate is { } gate) gate.Report(this, isEnded);
            else ReportSettled(m_handlerName, isEnded);
        }

        public void VideoClosed() => Gate?.OnVideoClosed(this);

        public bool Reported { get; set; }
        public bool Verified { get; set; }
        public bool Settled { get; set; }
    }
}
