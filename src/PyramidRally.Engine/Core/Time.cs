namespace PyramidRally.Engine;

/// <summary>Game time of the current engine; the frame time is injected by whoever steps the engine.</summary>
public static class Time
{
    public static float DeltaTime => Engine.Current.Clock.DeltaTime;
    public static float TimeSinceStart => Engine.Current.Clock.Time;
    public static int FrameCount => Engine.Current.Clock.FrameCount;
}

public sealed class Clock
{
    public float DeltaTime { get; internal set; }
    /// <summary>Seconds of game time since the engine started.</summary>
    public float Time { get; internal set; }
    /// <summary>Exact game time as a double (accumulated without float drift).</summary>
    public double TimeExact { get; internal set; }
    public int FrameCount { get; internal set; }
}
