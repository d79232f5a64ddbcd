namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// Which pose of which look the cut-outs' pictures are made of next, one a frame. A look seen far away without
/// pictures comes first (it is drawn as the low mesh until its four poses are made), and a look begun is finished
/// before another begins. Every pose of a look is pictured from the camera's pitch when its first was; none begins
/// while the camera tilts fast (as when a match begins, from the hub's view down to the group's: pictures taken then
/// would show the look from a height the camera only passes). With nothing waiting, a shown look whose pictures are
/// more than <see cref="RepictureDegrees"/> from the camera's pitch is pictured again (the camera tilts further down
/// as the player's pyramid grows), its old pictures shown until the new ones are made. Looks expected but not seen
/// yet (those a match has just built, in every state) come after the ones seen waiting, so that by the time they are
/// seen far away their pictures are made. When the caller knows the pitch the camera comes to rest at behind the
/// player's group, every picture is taken from there and a shown look is pictured again only when that pitch has moved
/// (the camera turns there as a match begins, then lags a few degrees behind or ahead of it as the group runs).
/// </summary>
internal sealed class PictureSchedule
{
    /// <summary>Degrees the camera's pitch may move from one frame to the next for it to count as settled.</summary>
    public const float SettledDegrees = 0.25f;

    /// <summary>Degrees between the camera's pitch and a shown look's pictures past which the look is pictured again.</summary>
    public const float RepictureDegrees = 4f;


    /// <summary>
    /// Dancers drawn as meshes in a frame past which it makes no picture that can wait (looks expected, redoes): such
    /// a frame already draws a crowd (each low dancer some 350 triangles).
    /// </summary>
    public const int CrowdedDancers = 40;

    /// <summary>One pose to picture: of <see cref="Look"/>, from <see cref="PitchDeg"/>; <see cref="Again"/> for a look shown already.</summary>
    public readonly record struct Job(CutOutBatch Look, int Pose, float PitchDeg, bool Again);

    // Each look begun: the pitch its pictures are taken from, and the next pose to make (Poses once all are made).
    private readonly Dictionary<CutOutKey, (float pitch, int next)> m_looks = new();
    private float m_lastPitch = float.NaN;
    // The shown look being pictured again, its pitch and next pose (-1: none).
    private CutOutKey m_again;
    private float m_againPitch;
    private int m_againPose = -1;

    /// <summary>Looks begun before they were seen far away (expected) so far.</summary>
    public int Expected { get; private set; }

    /// <summary>Looks pictured again at a new pitch so far.</summary>
    public int Repictured { get; private set; }

    /// <summary>Whether all the poses of a look are pictured.</summary>
    public bool IsReady(CutOutKey key) => m_looks.TryGetValue(key, out var l) && l.next >= CutOuts.Poses;

    /// <summary>The pitch a look's shown pictures were taken from (NaN when it has none begun).</summary>
    public float PitchOf(CutOutKey key) => m_looks.TryGetValue(key, out var l) ? l.pitch : float.NaN;

    /// <summary>
    /// The pose to picture this frame, given the looks seen far away without pictures (<paramref name="wanted"/>),
    /// those drawn as cut-outs (<paramref name="shown"/>), the camera's pitch, the looks expected soon
    /// (<paramref name="expected"/>, after the wanted ones), the pitch the camera comes to rest at
    /// (<paramref name="aimDeg"/>, NaN when unknown: then nothing begins during a turn) and the dancers the frame
    /// draws as meshes (<paramref name="meshDancers"/>); null when there is none.
    /// The caller renders it: the schedule counts it made.
    /// </summary>
    public Job? Next(IReadOnlyList<CutOutBatch> wanted, IReadOnlyList<CutOutBatch> shown, float pitchDeg, IReadOnlyList<CutOutBatch>? expected = null, float aimDeg = float.NaN,
        int meshDancers = 0)
    {
        // A crowded frame makes only the pictures its waiting dancers need: what can wait (looks expected, redoes)
        // waits for a frame with fewer dancers drawn as meshes.
        if (meshDancers > CrowdedDancers) expected = null;
        var settled = float.IsNaN(m_lastPitch) || MathF.Abs(pitchDeg - m_lastPitch) <= SettledDegrees;
        m_lastPitch = pitchDeg;
        CutOutBatch? begun = null, fresh = null;
        Scan(wanted, ref begun, ref fresh);
        var seen = fresh is not null;
        if (expected is not null) Scan(expected, ref begun, ref fresh);
        // The pitch pictures are taken from: the one the camera comes to rest at behind the group when it is known
        // (it turns there as a match begins, and then lags a few degrees behind or ahead of it as the group runs),
        // else where the camera is, once it holds still.
        var target = !float.IsNaN(aimDeg) ? aimDeg : settled ? pitchDeg : float.NaN;
        if (begun is null && fresh is not null)
        {
            if (float.IsNaN(target)) return null;
            begun = fresh;
            m_looks[fresh.Key] = (target, 0);
            if (!seen) Expected++;
        }
        if (begun is not null)
        {
            var (pitch, pose) = m_looks[begun.Key];
            m_looks[begun.Key] = (pitch, pose + 1);
            return new Job(begun, pose, pitch, Again: false);
        }
        return !float.IsNaN(target) && meshDancers <= CrowdedDancers ? Again(shown, target) : null;
    }

    /// <summary>The first look of <paramref name="looks"/> begun and not finished, and the first not begun.</summary>
    private void Scan(IReadOnlyList<CutOutBatch> looks, ref CutOutBatch? begun, ref CutOutBatch? fresh)
    {
        for (var i = 0; i < looks.Count && begun is null; i++)
        {
            var b = looks[i];
            if (!m_looks.TryGetValue(b.Key, out var l)) fresh ??= b;
            else if (l.next < CutOuts.Poses) begun = b;
        }
    }

    private Job? Again(IReadOnlyList<CutOutBatch> shown, float pitchDeg)
    {
        CutOutBatch? look = null;
        if (m_againPose >= 0)
        {
            for (var i = 0; i < shown.Count && look is null; i++)
                if (shown[i].Key == m_again) look = shown[i];
            // Out of view for now: it waits (a look's rig is only at hand while it is drawn).
            if (look is null) return null;
        }
        else
        {
            for (var i = 0; i < shown.Count && look is null; i++)
                if (IsReady(shown[i].Key) && MathF.Abs(m_looks[shown[i].Key].pitch - pitchDeg) > RepictureDegrees) look = shown[i];
            if (look is null) return null;
            m_again = look.Key;
            m_againPitch = pitchDeg;
            m_againPose = 0;
        }
        var job = new Job(look, m_againPose, m_againPitch, Again: true);
        if (++m_againPose == CutOuts.Poses)
        {
            m_looks[m_again] = (m_againPitch, CutOuts.Poses);
            m_againPose = -1;
            Repictured++;
        }
        return job;
    }
}
