using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>A group's name label shows over it while it is in front of the camera, and is hidden behind it.</summary>
public class NameLabelTests
{
    [Fact]
    public void The_label_hides_while_its_group_is_behind_the_camera_and_shows_again_in_view()
    {
        using var f = new CrowdFixture();
        // The hub's camera rig would keep moving the camera.
        GameObject.Find("AniCamera")?.SetActive(false);
        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(0, 18, -20);
        cam.Transform.LookAt(Vector3.Zero);
        var g = f.Enemy(3, Vector3.Zero);
        var label = f.Harness.Object("Canvas/Nicknames/" + g.m_clothesType);

        f.Harness.Frames(2);
        Assert.True(label.ActiveSelf);
        Assert.Equal("3", label.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<PyramidRally.Engine.UI.Text>()!.Value);

        g.Transform.Position = new Vector3(0, 0, -45);
        for (var i = 0; i < 3; i++)
        {
            f.Harness.Frames(1);
            Assert.False(label.ActiveSelf);
        }

        g.Transform.Position = new Vector3(4, 0, 6);
        f.Harness.Frames(1);
        Assert.True(label.ActiveSelf);
    }

    [Theory]
    // Where the group stands, and whether its label shows: only an anchor behind the camera hides it.
    [InlineData(80f, 10f, true)]   // far to the side: feet and label off the screen, still in front
    [InlineData(-80f, 10f, true)]
    [InlineData(0f, -45f, false)]  // behind the camera
    public void The_label_shows_whenever_its_anchor_is_in_front_of_the_camera(float x, float z, bool shown)
    {
        using var f = new CrowdFixture();
        GameObject.Find("AniCamera")?.SetActive(false);
        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(0, 18, -20);
        cam.Transform.LookAt(Vector3.Zero);
        var g = f.Enemy(3, new Vector3(x, 0, z));
        var label = f.Harness.Object("Canvas/Nicknames/" + g.m_clothesType);
        f.Harness.Frames(2);
        var feet = cam.WorldToScreenPoint(g.Transform.Position);
        if (shown) Assert.False(ArrowsManager.IsInScreen(new Vector2(feet.X, feet.Y), Screen.Width, Screen.Height));
        Assert.Equal(shown, label.ActiveSelf);
    }
    /// <summary>
    /// The parts a group keeps of its label are the ones looking the label up by name finds, every frame of seeded bot
    /// matches (seed 3 plays two, with a scene loaded between them, and the player's label changes with its skin).
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(21, 1)]
    public void The_kept_label_parts_are_the_ones_a_lookup_finds(int seed, int matches)
    {
        using var session = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = matches }, null, null, new PyramidRally.Engine.Storage.MemoryKeyValueStore());
        var compared = 0;
        for (var step = 0; step < 60 * 240 * matches && !session.Finished; step++)
        {
            session.Tick(1f / 60);
            if (step % 3 != 0) continue;
            session.Engine.MakeCurrent();
            var gm = GameManager.m_inst;
            if (!gm.IsAlive() || gm.m_groupManager is not { } groups || !gm.m_bStart) continue;
            var container = GameObject.Find("Canvas/Nicknames");
            var uiCamera = GameObject.Find("UICamera")?.GetComponent<Camera>();
            foreach (var g in groups.m_listEnemyGroup.Cast<Group>().Append(groups.m_playerGroup!))
            {
                if (g is null || !g.IsAlive() || g.m_label is not { } kept) continue;
                var name = g is PlayerGroup && PlayerGroup.IsSkin(g.m_clothesType) ? "Blue" : ClothesNames.Of(g.m_clothesType);
                if (!kept.Fits(container!, name)) continue;
                var label = container!.Transform.Find(name)!;
                Assert.Same(label, kept.Label);
                Assert.Same(label.GameObject.GetComponent<PyramidRally.Engine.UI.Text>(), kept.Text);
                Assert.Same(label.GameObject.GetComponent<PyramidRally.Engine.UI.RectTransform>(), kept.Rect);
                Assert.Same(label.GetChild(0).GetChild(0).GameObject.GetComponent<PyramidRally.Engine.UI.Text>(), kept.Count);
                Assert.Same(label.GameObject.GetComponent<LabelSlot>(), kept.Slot);
                Assert.Same(uiCamera, kept.UiCamera);
                compared++;
            }
        }
        Assert.True(session.Finished);
        Assert.True(compared > 1000, $"only {compared} labels compared");
    }
}
