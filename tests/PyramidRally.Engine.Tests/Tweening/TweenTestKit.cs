/*
 * Lets the tween tests step an engine through a counted number of equal frames, count the errors
 * in its log, and run a test's own action during the update phase of a frame.
 */
namespace PyramidRally.Engine.Tests.Tweening;

internal static class TweenTestKit
{
    public const float Dt = 1f / 60f;

    public static void Frames(this Engine engine, int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++) engine.Step(dt);
    }

    public static int ErrorCount(this Engine engine)
    {
        var n = 0;
        foreach (var line in engine.Log.Lines)
            if (line.Level == LogLevel.Error) n++;
        return n;
    }
}

/// <summary>A behaviour that runs a given action in its per-frame update.</summary>
internal sealed class UpdateHook : Behaviour
{
    public Action? OnUpdate { get; set; }

    protected internal override void Update() => OnUpdate?.Invoke();
}
