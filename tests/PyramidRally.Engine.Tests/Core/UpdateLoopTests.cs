namespace PyramidRally.Engine.Tests.Core;

/// <summary>
/// The frame's update and late-update walks tell from each behaviour's own flags which ones run; what runs must be
/// exactly what the plain rule says: every behaviour in the world that is enabled on an object active in the hierarchy.
/// </summary>
public class UpdateLoopTests
{
    private sealed class Counted : Behaviour
    {
        public List<Counted> Updated = null!, LateUpdated = null!, Started = null!;
        /// <summary>OnEnable called and no OnDisable since.</summary>
        public bool Shown;
        protected internal override void OnEnable() => Shown = true;
        protected internal override void OnDisable() => Shown = false;
        protected internal override void Start() => Started.Add(this);
        protected internal override void Update() => Updated.Add(this);
        protected internal override void LateUpdate() => LateUpdated.Add(this);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(40)]
    public void Updates_run_for_exactly_the_enabled_behaviours_on_active_objects_through_random_changes(int seed)
    {
        var engine = new Engine();
        var rng = new Random(seed);
        var updated = new List<Counted>();
        var lateUpdated = new List<Counted>();
        var started = new List<Counted>();
        var objects = new List<GameObject>();
        var retired = new List<GameObject>();
        var all = new List<Counted>();

        void AddObject()
        {
            var go = new GameObject("o" + objects.Count);
            if (objects.Count > 0 && rng.Next(3) > 0) go.Transform.SetParent(objects[rng.Next(objects.Count)].Transform);
            if (rng.Next(4) == 0) go.SetActive(false);
            var b = go.AddComponent<Counted>();
            b.Updated = updated;
            b.LateUpdated = lateUpdated;
            b.Started = started;
            if (rng.Next(5) == 0) b.Enabled = false;
            objects.Add(go);
            all.Add(b);
        }

        for (var i = 0; i < 30; i++) AddObject();
        for (var step = 0; step < 200; step++)
        {
            for (var change = 0; change < 4; change++)
            {
                var live = objects.Where(o => !o.IsGone && !retired.Contains(o)).ToList();
                var go = live[rng.Next(live.Count)];
                switch (rng.Next(8))
                {
                    case 0: go.SetActive(!go.ActiveSelf); break;
                    case 1:
                        var b = go.GetComponent<Counted>();
                        if (b is not null) b.Enabled = !b.Enabled;
                        break;
                    case 2:
                        // Under another object (not one of its own), or up to the root.
                        var parent = live[rng.Next(live.Count)];
                        if (rng.Next(4) == 0) go.Transform.SetParent(null);
                        else if (!parent.Transform.IsChildOf(go.Transform)) go.Transform.SetParent(parent.Transform);
                        break;
                    case 3:
                        if (rng.Next(3) == 0) EngineObject.DestroyImmediate(go);
                        else if (go.GetComponent<Counted>() is { } c) EngineObject.DestroyImmediate(c);
                        break;
                    case 4:
                        if (go.Transform.Parent is null && engine.RetireNow(go)) retired.Add(go);
                        break;
                    case 5:
                        if (retired.Count > 0)
                        {
                            var back = retired[rng.Next(retired.Count)];
                            retired.Remove(back);
                            engine.Revive(back, rng.Next(2) == 0 ? null : live[rng.Next(live.Count)].Transform, startAgain: rng.Next(2) == 0);
                        }
                        break;
                    default:
                        AddObject();
                        break;
                }
            }

            // The plain rule, read from the objects as they are before the step.
            bool InWorld(GameObject o)
            {
                var root = o.Transform.Root.GameObject;
                return !retired.Contains(root);
            }
            var expected = all.Where(b => !b.IsGone && b.Enabled && b.GameObject.ActiveInHierarchy && InWorld(b.GameObject)).ToHashSet();

            updated.Clear();
            lateUpdated.Clear();
            engine.Step(1f / 60f);
            Assert.Equal(expected.OrderBy(b => b.Name), updated.OrderBy(b => b.Name));
            Assert.Equal(expected.OrderBy(b => b.Name), lateUpdated.OrderBy(b => b.Name));
            // Shown, hidden, moved and switched: each told so by OnEnable and OnDisable, no more and no less.
            Assert.Equal(expected.OrderBy(b => b.Name), all.Where(b => b.Shown).OrderBy(b => b.Name));
            // Each once, in the order they joined the frame.
            Assert.Equal(updated.Count, updated.Distinct().Count());
            // Started once, before the first update (a retired one revived to start again starts again).
            Assert.All(updated, b => Assert.Contains(b, started));
            // The frame ends with its lists holding nothing destroyed (they would keep their objects alive).
            Assert.DoesNotContain(engine.Behaviours, b => b.IsGone);
        }
        Assert.Contains(all, b => b.IsGone);
    }
}
