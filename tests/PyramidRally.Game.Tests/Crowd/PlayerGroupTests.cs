/*
 * Tests the player's group through the things it works with in play: the joystick's events, the
 * EffectManager's speedup, the main camera and the name label. Stick finds the scene's Joystick
 * and Raise fires its events, so the group reacts through its own handlers. The fading test steps
 * UpdateMaterials by hand after placing the camera, which gives it full control over what stands
 * in between in each step.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.Physics;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>The player's group: stick and run-on mode, speedup, building fade and its name label.</summary>
public class PlayerGroupTests
{
    private static Joystick Stick(CrowdFixture f) => f.Harness.Object("TavelinCanvas/DirectionManager").GetComponent<Joystick>()!;

    /// <summary>
    /// Other classes can't invoke an event of Joystick, so the private field behind it is read by
    /// reflection and its delegate called. With no subscriber nothing happens, while a misspelt
    /// event name makes GetField return null and the next line throw.
    /// </summary>
    private static void Raise(Joystick stick, string evt)
    {
        var field = typeof(Joystick).GetField(evt, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        (field.GetValue(stick) as Action)?.Invoke();
    }

    [Fact]
    public void After_the_stick_is_let_go_the_group_keeps_running_along_its_facing_at_8_per_second()
    {
        using var f = new CrowdFixture();
        var p = f.Player(3, new Vector3(0, 0, -10));
        // Turned by 90 degrees the group faces along X, so a run of 8 must show in X and none in
        // Z. A group that ignored its facing would go wrong here.
        p.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        f.Harness.Frames(2);
        var start = p.Transform.Position;
        f.Harness.Seconds(1);
        Assert.True(Vector3.Distance(start, p.Transform.Position) < 0.01f, "the group waits for the first stick move");

        Raise(Stick(f), "MoveStart");
        Assert.True(p.m_bMove);
        // Let go in the same instant, with no frame in between: m_bMove is false again, but the
        // first move has unlocked CanMove, and that keeps the group running.
        Raise(Stick(f), "MoveEnd");
        Assert.False(p.m_bMove);
        Assert.True(p.CanMove);
        var from = p.Transform.Position;
        f.Harness.Seconds(1);
        var moved = p.Transform.Position - from;
        Assert.Equal(8f, moved.X, 1);
        Assert.Equal(0f, moved.Z, 1);
    }

    [Fact]
    public void Speedup_raises_the_run_and_the_current_dancers_only()
    {
        using var f = new CrowdFixture();
        var p = f.Player(3);
        f.Harness.Frames(2);
        var effects = EffectManager.GetInst()!;
        effects.PlaySpeedup();
        // The speed goes from 8 to 10 and the joystick's own speed with it, while the dancers'
        // animations play at double pace.
        Assert.Equal(10f, p.Speed);
        Assert.Equal(10f, Stick(f).MoveSpeed);
        Assert.All(p.m_listGroupDancer, d => Assert.Equal(2f, d.Ani!.Speed));

        // Joins while the speedup is on. The faster animation was given to the dancers present
        // when it began, so this one stays at 1.
        var newcomer = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Dancer")!, p.Transform).AddComponent<GroupDancer>();
        newcomer.GameObject.Name = "GroupDancer";
        p.AddGroupDancer(newcomer);
        f.Harness.Frames(1);
        Assert.Equal(1f, newcomer.Ani!.Speed);

        effects.StopSpeedup();
        Assert.Equal(8f, p.Speed);
        Assert.All(p.m_listGroupDancer, d => Assert.Equal(1f, d.Ani!.Speed));
    }

    /// <summary>
    /// Every building gets a material of its own, so fading one can't change the other. The box is
    /// 4 wide, 6 high and 2 deep around the given point.
    /// </summary>
    private static GameObject Building(Vector3 at)
    {
        var go = new GameObject("House") { Layer = LayerMask.NameToLayer("Build") };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 6, 2);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        r.Material = new Material("Mobile/Diffuse") { Color = new Color(0.4f, 0.7f, 0.5f) };
        return go;
    }

    [Fact]
    public void Buildings_between_camera_and_group_fade_and_all_turn_solid_in_the_first_clear_frame()
    {
        using var f = new CrowdFixture();
        var p = f.Player(1, new Vector3(0, 0, 0));
        var cam = Camera.Main!;
        f.Harness.Frames(1);
        // Both houses wait 50 to the side, well clear of the line between camera and group.
        var a = Building(new Vector3(50, 1, 0));
        var b = Building(new Vector3(-50, 1, 0));
        var ma = a.GetComponent<MeshRenderer>()!.Material!;
        var mb = b.GetComponent<MeshRenderer>()!.Material!;

        // Sets the camera 8 above and 20 behind the group right before the check. No engine frame
        // runs in between, so nothing else can move the camera first.
        void Frame()
        {
            cam.Transform.Position = p.Transform.Position + new Vector3(0, 8, -20);
            p.UpdateMaterials();
        }

        // The line from the camera at (0, 8, -20) to the group's origin is 4.8 high at z = -12.
        // The house reaches from -1 to 5 there, so it stands in the way.
        a.Transform.Position = new Vector3(0, 2, -12);
        Frame();
        // 3000 is the transparent render queue, drawn after the opaque 2000 that the material must
        // return to.
        Assert.Equal(3000, ma.RenderQueue);
        Assert.Equal(0.3f, ma.GetColor("_Color").A, 3);
        Assert.True(ma.IsKeywordEnabled("_ALPHABLEND_ON"));

        // The first house moves off the line while the second comes in between.
        a.Transform.Position = new Vector3(50, 1, 0);
        b.Transform.Position = new Vector3(0, 1.5f, -6);
        Frame();
        // The first house is already off the line but stays faded, because the second one blocks
        // the view. Materials turn solid together, in the first frame with nothing in between.
        Assert.Equal(2, p.FadedMaterials.Count);
        Assert.Equal("Standard", mb.Shader);

        b.Transform.Position = new Vector3(-50, 1, 0);
        Frame();
        Assert.Empty(p.FadedMaterials);
        // Both are solid again, in their own colour and queue, not blended.
        foreach (var m in new[] { ma, mb })
        {
            Assert.Equal("Mobile/Diffuse", m.Shader);
            Assert.Equal(new Color(0.4f, 0.7f, 0.5f), m.GetColor("_Color"));
            Assert.Equal(2000, m.EffectiveQueue);
            Assert.False(m.IsTransparent);
            Assert.False(m.IsKeywordEnabled("_ALPHABLEND_ON"));
        }
    }

    [Fact]
    public void The_label_of_a_ten_dancer_pyramid_floats_just_over_its_four_rows()
    {
        using var f = new CrowdFixture();
        var p = f.Player(10, new Vector3(3, 0, 4));
        var h = p.m_listGroupDancer[0].GetHeight();
        var anchor = NameLabel.LabelAnchor(p);
        // Four rows overlap by 0.33, so the top dancer's head is at 3(h - 0.33) + h, which equals
        // 4(h - 0.33) + 0.33. With h = 1.8 both give 6.21.
        Assert.Equal((h - 0.33f) * 4 + 0.33f, anchor.Y, 3);
        Assert.Equal(3f, anchor.X, 3);
        Assert.Equal(4f, anchor.Z, 3);
    }

    [Fact]
    public void A_skin_wearing_group_uses_the_blue_label_in_its_own_colour()
    {
        using var f = new CrowdFixture();
        // The group is created directly so that its skin can be chosen. Skins have no label of
        // their own name, so the one called Blue is used and tinted.
        var p = f.Groups.CreatePlayerGroup(E_ClothesType.Skin_4, "");
        f.Groups.SetGroupInitDancers(p, 2, true);
        f.Harness.Frames(1);
        var label = f.Harness.Object("Canvas/Nicknames/Blue");
        Assert.Equal(Utils.GetColor(E_ClothesType.Skin_4), label.GetComponent<PyramidRally.Engine.UI.Text>()!.Color);
        Assert.Equal("2", label.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<PyramidRally.Engine.UI.Text>()!.Value);
    }
}
