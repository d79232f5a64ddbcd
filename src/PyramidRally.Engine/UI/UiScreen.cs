namespace PyramidRally.Engine.UI;

/// <summary>
/// Marks the root of a screen for focus navigation: its buttons are what the focus ring moves between while it is
/// the topmost screen, <see cref="FirstFocus"/> is its main action, <see cref="Back"/> its way back (Esc, the pad's
/// east button) and <see cref="Menu"/> what the pad's start button does. A screen whose arrows do something else
/// (a match, where they steer) sets <see cref="Navigable"/> false: it keeps its back and menu actions.
/// </summary>
/// <remarks>
/// The topmost screen is the one under the topmost element that takes the pointer, so a modal panel over the hub
/// is found the same way a press is, and a panel that no longer takes presses (it is closing) is passed over.
/// </remarks>
public sealed class UiScreen : Behaviour
{
    public GameObject? FirstFocus { get; set; }
    public Action? Back { get; set; }
    public Action? Menu { get; set; }
    public bool Navigable { get; set; } = true;

    /// <summary>Runs every frame the screen is on top, after the input (also while the game stands still): for
    /// what follows the input, such as prompts that match the device last used.</summary>
    public Action<UiScreen>? WhileOnTop { get; set; }

    /// <summary>The screen's close or back control: the focus starts anywhere but there when no main action is given.</summary>
    public GameObject? BackButton { get; set; }

    /// <summary>Other interface branches whose buttons belong to this screen (the hub's balance with its "+").</summary>
    public List<Transform> Also { get; } = new();

    protected internal override bool WantsUpdate => false;
}
