/*
 * Checks which behaviours the frame loop calls and in what order. FrameHooks.Of turns a type into
 * flags for the callbacks it overrides, and Engine.Step runs the starts, then all updates, then
 * all late updates. The small behaviours below write to one shared list, so a whole step can be
 * compared as a sequence.
 */
using PyramidRally.Engine;

namespace PyramidRally.Engine.Tests.Core;

/// <summary>The frame loop visits only behaviours with something to do, and still in the order they were added.</summary>
public class FrameHooksTests
{
    /// <summary>
    /// Static, so lines outlive a step; clear it before each step whose calls are compared.
    /// </summary>
    private static readonly List<string> s_calls = new();

    /// <summary>
    /// Start alone sets neither flag, yet it must still run.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        protected internal override void Start() => s_calls.Add("quiet start");
    }

    private class Updates : Behaviour
    {
        public string Label = "";
        protected internal override void Update() => s_calls.Add(Label + " update");
    }

    /// <summary>
    /// Overrides nothing itself, so it is found only if overrides inherited from a base class count
    /// too.
    /// </summary>
    private sealed class InheritsUpdate : Updates
    {
    }

    private sealed class HidesUpdate : Updates
    {
        // Not an override: the frame loop still calls the inherited one.
        public new void Update() => s_calls.Add("hidden");
    }

    private sealed class LateOnly : Behaviour
    {
        public string Label = "";
        protected internal override void LateUpdate() => s_calls.Add(Label + " late");
    }

    private sealed class Switchable : Behaviour
    {
        public bool Wants = true;
        /// <summary>
        /// Asked while running, on top of the type's flags: false silences both Update and
        /// LateUpdate, although the type still has both flags.
        /// </summary>
        protected internal override bool WantsUpdate => Wants;
        protected internal override void Update() => s_calls.Add("switchable update");
        protected internal override void LateUpdate() => s_calls.Add("switchable late");
    }

    [Theory]
    [InlineData(typeof(Quiet), false, false)]
    [InlineData(typeof(Updates), true, false)]
    [InlineData(typeof(InheritsUpdate), true, false)]
    [InlineData(typeof(HidesUpdate), true, false)]
    [InlineData(typeof(LateOnly), false, true)]
    [InlineData(typeof(Switchable), true, true)]
    public void A_class_is_known_by_the_callbacks_it_overrides(Type type, bool update, bool late)
    {
        var hooks = FrameHooks.Of(type);
        Assert.Equal(update, (hooks & FrameHooks.Hooks.Update) != 0);
        Assert.Equal(late, (hooks & FrameHooks.Hooks.LateUpdate) != 0);
    }

    [Fact]
    public void Updates_and_late_updates_run_in_the_order_the_behaviours_were_added()
    {
        var engine = new Engine();
        s_calls.Clear();
        var go = new GameObject("Host");
        // Added first but heard only after every update, because late updates form a second pass.
        go.AddComponent<LateOnly>().Label = "first";
        go.AddComponent<Quiet>();
        go.AddComponent<InheritsUpdate>().Label = "inherited";
        go.AddComponent<HidesUpdate>().Label = "hider's base";
        var switchable = go.AddComponent<Switchable>();
        go.AddComponent<Updates>().Label = "last";
        go.AddComponent<LateOnly>().Label = "last";
        engine.Step(0.1f);
        Assert.Equal(new[]
        {
            "quiet start",
            "inherited update", "hider's base update", "switchable update", "last update",
            "first late", "switchable late", "last late",
        }, s_calls);

        s_calls.Clear();
        // The second step shows three things: Start does not run again, the switched-off behaviour
        // is skipped in both passes, and the destroyed one is gone at once. The rest keep their
        // order.
        switchable.Wants = false;
        EngineObject.DestroyImmediate(go.GetComponent<InheritsUpdate>()!);
        engine.Step(0.1f);
        Assert.Equal(new[] { "hider's base update", "last update", "first late", "last late" }, s_calls);
    }
}
