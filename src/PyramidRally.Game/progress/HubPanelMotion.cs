using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Tweening;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// The one open and close animation of the hub's panels: the panel fades in while its card grows from a little
/// smaller, and fades out while the card shrinks before the panel is hidden. While it closes it takes no taps.
/// The panel also knows what its way back is, so Esc can take it.
/// </summary>
public sealed class HubPanelMotion : Behaviour
{
    public const float OpenSeconds = 0.18f;
    public const float CloseSeconds = 0.14f;
    private const float SmallScale = 0.86f;

    /// <summary>What the panel's close control does; Esc does the same.</summary>
    public Action? m_onBack;

    /// <summary>Name of the panel's backdrop, which fades but keeps its size.</summary>
    public const string Backdrop = "Dim";

    private bool m_closing;

    protected override bool WantsUpdate => false;

    public bool Closing => m_closing;

    protected override void OnEnable()
    {
        m_closing = false;
        var group = Group();
        group.KillTweens();
        group.Alpha = 0f;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        group.TweenFade(1f, OpenSeconds);
        // Reduced motion keeps the fade (it says the panel is coming) and drops the grow-in.
        var still = AccessSettings.For(Engine).ReducedMotion;
        foreach (var card in Cards())
        {
            card.KillTweens();
            if (still)
            {
                card.LocalScale = Vector3.One;
                continue;
            }
            card.LocalScale = new Vector3(SmallScale, SmallScale, 1);
            card.TweenScale(Vector3.One, OpenSeconds).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Plays the closing animation, then hides the panel.</summary>
    public void Close()
    {
        if (m_closing || !GameObject.ActiveInHierarchy) return;
        m_closing = true;
        var group = Group();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.KillTweens();
        group.TweenFade(0f, CloseSeconds).OnComplete(() =>
        {
            // A reopen meanwhile has cancelled this close.
            if (!m_closing) return;
            m_closing = false;
            GameObject.SetActive(false);
        });
        var still = AccessSettings.For(Engine).ReducedMotion;
        foreach (var card in Cards())
        {
            card.KillTweens();
            if (!still) card.TweenScale(new Vector3(0.92f, 0.92f, 1), CloseSeconds);
        }
    }

    /// <summary>
    /// Shows a hub panel. One still playing its closing animation opens again as a fresh showing (its view is built
    /// anew), and the close's end no longer hides it: a reopen cancels the close.
    /// </summary>
    public static void Show(GameObject? panel)
    {
        if (!panel.IsAlive()) return;
        Toast.Hide();
        var motion = panel.GetComponent<HubPanelMotion>();
        if (motion is not null && motion.m_closing && panel.ActiveSelf) panel.SetActive(false);
        panel.SetActive(true);
    }

    /// <summary>Hides a hub panel with the closing animation (at once when it has none).</summary>
    public static void Hide(GameObject? panel)
    {
        if (!panel.IsAlive()) return;
        var motion = panel.GetComponent<HubPanelMotion>();
        if (motion is not null && panel.ActiveInHierarchy) motion.Close();
        else panel.SetActive(false);
    }

    /// <summary>Takes the way back of the topmost open hub panel, as its close control would; false when none is open.</summary>
    public static bool BackFromTopmost()
    {
        var canvas = GameObject.Find("Canvas");
        if (canvas is null) return false;
        var children = canvas.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var motion = children[i].GameObject.GetComponent<HubPanelMotion>();
            if (motion is null || !children[i].GameObject.ActiveInHierarchy || motion.m_closing || motion.m_onBack is null) continue;
            motion.m_onBack();
            return true;
        }
        return false;
    }

    private CanvasGroup Group() => GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>Everything on the panel but its backdrop grows and shrinks.</summary>
    private IEnumerable<Transform> Cards()
    {
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject.Name != Backdrop && child.GameObject.GetComponent<RectTransform>() is not null) yield return child;
    }
}
