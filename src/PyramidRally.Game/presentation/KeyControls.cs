using PyramidRally.Engine;
using PyramidRally.Engine.Input;

namespace PyramidRally.Game;

/// <summary>
/// The player's keys at work: the steering keys drive the joystick and the pause key opens and closes the pause menu
/// during a match (the skill panel reads the skill keys itself). Every key is read from the step's input, which a
/// recording holds, so a replay presses the same skills at the same steps whatever keys the replaying player has.
/// </summary>
public sealed class KeyControls : Behaviour
{
    public const string JoystickPath = "TavelinCanvas/DirectionManager";

    protected override void Start()
    {
        Apply(Engine);
        Engine.InterfaceFrame += OnInterfaceFrame;
    }

    protected override void OnDestroy() => Engine.InterfaceFrame -= OnInterfaceFrame;

    /// <summary>Gives the joystick the player's steering keys.</summary>
    public static void Apply(PyramidRally.Engine.Engine engine)
    {
        var stick = GameObject.Find(JoystickPath)?.GetComponent<Joystick>();
        if (stick is null) return;
        var keys = KeyBindings.For(engine);
        stick.UpKeys = keys.KeysOf(KeyAction.Up);
        stick.DownKeys = keys.KeysOf(KeyAction.Down);
        stick.LeftKeys = keys.KeysOf(KeyAction.Left);
        stick.RightKeys = keys.KeysOf(KeyAction.Right);
    }

    protected override void Update()
    {
        var gm = GameManager.GetInst();
        if (!gm.m_bStart || KeysPanel.Capturing(Engine)) return;
        var input = Engine.Input;
        var keys = KeyBindings.For(Engine);
        var menu = Menu;
        if (menu is not null && !menu.IsPaused && Pressed(input, keys.KeysOf(KeyAction.Pause))) menu.Open();
    }

    private PauseMenu? m_menu;

    /// <summary>The pause menu, found once (again when it is gone or no longer where <see cref="PauseMenu.Find"/> looks).</summary>
    internal PauseMenu? Menu =>
        m_menu is { IsGone: false } kept && kept.GameObject.Name == "PauseMenu" && kept.Transform.Parent is { Parent: null } root
        && root.GameObject.Name == "Managers" && kept.GameObject.GetComponent<PauseMenu>() == kept ? kept : m_menu = PauseMenu.Find();

    /// <summary>While paused only the interface runs: the pause key closes the menu (or steps back out of the settings).</summary>
    private void OnInterfaceFrame()
    {
        if (KeysPanel.Capturing(Engine)) return;
        var menu = PauseMenu.Find();
        if (menu is null || !menu.IsPaused) return;
        if (Pressed(Engine.Input, KeyBindings.For(Engine).KeysOf(KeyAction.Pause))) menu.Toggle();
    }

    private static bool Pressed(InputState input, Key[] keys)
    {
        foreach (var k in keys)
            if (input.GetKeyDown(k)) return true;
        return false;
    }
}
