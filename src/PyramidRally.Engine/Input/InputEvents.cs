using System.Numerics;

namespace PyramidRally.Engine.Input;

/// <summary>
/// The input that enters a world as events at its door, so a recording holds it and a replay gives it back at the
/// same frame: each press and release of the pointer (two in one frame still make a click), each change of a pad
/// button, and the pad being connected or disconnected. Held keys, the pointer's position and the stick go with
/// every frame's input.
/// </summary>
public static class InputEvents
{
    public const string PointerKind = "pointer";
    public const string PadKind = "pad";
    public const string PadLinkKind = "pad-link";

    internal static void Register(Engine engine)
    {
        var input = engine.Input;
        engine.Door.Handle(PointerKind, e => input.QueuePointer(new Vector2(e.Real(0), e.Real(1)), e.Flag(2)));
        engine.Door.Handle(PadKind, e => input.SetPad((PadButton)e.Number(0), e.Flag(1)));
        engine.Door.Handle(PadLinkKind, e => input.PadConnected = e.Flag(0));
    }

    /// <summary>A press (<paramref name="down"/>) or a release of the pointer at a screen point.</summary>
    public static void PostPointer(Engine engine, Vector2 at, bool down)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (down == engine.Input.PointerHeld) return;
        engine.Door.Post(WorldEvent.Of(PointerKind, at.X, at.Y, down));
    }

    /// <summary>A pad button as it is now; only a change enters.</summary>
    public static void PostPad(Engine engine, PadButton button, bool down)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (down == engine.Input.GetPad(button)) return;
        engine.Door.Post(WorldEvent.Of(PadKind, (int)button, down));
    }

    /// <summary>Whether a pad is connected now; only a change enters.</summary>
    public static void PostPadLink(Engine engine, bool connected)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (connected == engine.Input.PadConnected) return;
        engine.Door.Post(WorldEvent.Of(PadLinkKind, connected));
    }
}
