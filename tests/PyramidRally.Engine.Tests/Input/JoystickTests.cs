/*
 * Steers a tagged group with a Joystick by pointer, keys and gamepad stick, and checks how far it
 * goes, which way it faces and how often a move starts and ends. The constructor sets up a camera
 * looking at the origin, the group standing there and a stick with speed 8. Frame feeds in a
 * pointer state, if given, and steps the engine by a sixtieth of a second, so 60 frames of
 * steering cover 8 units and 30 cover 4. xUnit makes a new instance for each test case, so the
 * engine and the two counters start afresh.
 */
using System.Numerics;
using PyramidRally.Engine.Input;

namespace PyramidRally.Engine.Tests.Input;

public class JoystickTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Made in a field initialiser, so it exists before the constructor body creates objects, which
    /// go to the current engine.
    /// </summary>
    private readonly Engine m_engine = new();
    private readonly Joystick m_stick;
    private readonly Transform m_group;
    private int m_starts, m_ends;

    public JoystickTests()
    {
        PlaceCamera(new Vector3(0, 10, -10));
        var group = new GameObject("PlayerGroup") { Tag = "PlayerGroup" };
        m_group = group.Transform;
        m_stick = new GameObject("DirectionManager").AddComponent<Joystick>();
        m_stick.MoveSpeed = 8;
        m_stick.MoveStart += () => m_starts++;
        m_stick.MoveEnd += () => m_ends++;
    }

    /// <summary>
    /// Moves the camera already tagged MainCamera if there is one, so a test can call this again
    /// without ending up with two.
    /// </summary>
    private Transform PlaceCamera(Vector3 position)
    {
        var cam = GameObject.FindWithTag("MainCamera") ?? new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.GetComponent<Camera>();
        if (cam.GetComponent<Camera>() is null) cam.AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.LookAt(Vector3.Zero);
        return cam.Transform;
    }

    /// <summary>
    /// Without a pointer argument the input keeps the last state it was given: after a release,
    /// plain frames stay released.
    /// </summary>
    private void Frame(Vector2? pointer = null, bool held = false)
    {
        if (pointer is { } p) m_engine.Input.SetPointer(p, held);
        m_engine.Step(Dt);
    }

    private static readonly Vector2 Base = new(270, 200);

    [Fact]
    public void Press_drag_release_starts_and_ends_one_move_at_move_speed()
    {
        // A press alone takes the stick but starts no move; that needs a drag.
        Frame(Base, true);
        Assert.True(m_stick.IsHeld);
        Assert.Equal(0, m_starts);
        Assert.Equal(Vector3.Zero, m_group.Position);

        // The drag goes beyond the stick's radius: the knob stops at RadiusPixels while the
        // pointer is farther out.
        for (var i = 0; i < 60; i++) Frame(Base + new Vector2(0, 150), true);
        Assert.Equal(1, m_starts);
        Assert.Equal(0, m_ends);
        Assert.Equal(new Vector2(0, 1), m_stick.Direction);
        Assert.Equal(Base + new Vector2(0, m_stick.RadiusPixels), m_stick.KnobScreen);
        // One second of stick up: 8 units away from the camera.
        Assert.Equal(0f, m_group.Position.X, 4);
        Assert.Equal(8f, m_group.Position.Z, 3);

        Frame(Base + new Vector2(0, 150), false);
        Assert.False(m_stick.IsHeld);
        Assert.Equal(1, m_ends);
        // Ten more frames show that the group does not glide on after the release.
        for (var i = 0; i < 10; i++) Frame();
        Assert.Equal(8f, m_group.Position.Z, 3);
        Assert.Equal((1, 1), (m_starts, m_ends));
    }

    /// <summary>
    /// In the last row the camera looks along (-1, -1) on the ground. Left and down on the stick
    /// are then half a step each of (1, -1) and (1, 1), which add up to +X alone.
    /// </summary>
    [Theory]
    [InlineData(0, -10, 0, 1, 0, 0, 1)]
    [InlineData(0, -10, 1, 0, 1, 0, 0)]
    [InlineData(-10, 0, 0, 1, 1, 0, 0)]
    [InlineData(-10, 0, 1, 0, 0, 0, -1)]
    [InlineData(10, 10, -1, -1, 1, 0, 0)]
    public void Moves_relative_to_the_camera_and_turns_to_face_the_way(float camX, float camZ, float dragX, float dragY, float wx, float wy, float wz)
    {
        PlaceCamera(new Vector3(camX, 12, camZ));
        // Scaled to the same 100 pixels for each row, so a diagonal drag is no longer than a
        // straight one.
        var drag = Vector2.Normalize(new Vector2(dragX, dragY)) * 100;
        Frame(Base, true);
        for (var i = 0; i < 30; i++) Frame(Base + drag, true);
        var expected = new Vector3(wx, wy, wz);
        var moved = m_group.Position;
        Assert.Equal(4f, moved.Length(), 3);
        Assert.True(Vector3.Distance(Vector3.Normalize(moved), expected) < 1e-3f, $"moved along {moved}");
        Assert.True(Vector3.Dot(m_group.Forward, expected) > 0.999f, $"faces {m_group.Forward}");
    }

    [Fact]
    public void A_drag_inside_the_dead_zone_does_not_start_a_move()
    {
        Frame(Base, true);
        // About 2.8 pixels from the press point. With no start there must be no end either.
        for (var i = 0; i < 5; i++) Frame(Base + new Vector2(2, 2), true);
        Frame(Base, false);
        Assert.Equal((0, 0), (m_starts, m_ends));
        Assert.Equal(Vector3.Zero, m_group.Position);
    }

    /// <summary>
    /// Each row has one reason to refuse: 200 is the height at which other tests press
    /// successfully, and 800 is off the interface but too high up.
    /// </summary>
    [Theory]
    [InlineData(true, 200f)]
    [InlineData(false, 800f)]
    public void Presses_on_the_interface_or_the_top_of_the_screen_are_not_taken(bool overInterface, float y)
    {
        m_stick.IsPointerOverInterface = () => overInterface;
        var at = new Vector2(270, y);
        Frame(at, true);
        // Dragging on from a refused press must not take the stick later.
        for (var i = 0; i < 10; i++) Frame(at + new Vector2(0, 100), true);
        Frame(at, false);
        Assert.False(m_stick.IsHeld);
        Assert.Equal((0, 0), (m_starts, m_ends));
        Assert.Equal(Vector3.Zero, m_group.Position);
    }

    [Fact]
    public void Keys_drive_it_and_the_pointer_wins_over_them()
    {
        m_engine.Input.SetKey(Key.D, true);
        for (var i = 0; i < 30; i++) Frame();
        Assert.Equal(1, m_starts);
        Assert.Equal(4f, m_group.Position.X, 3);

        // The pointer takes over while the key is still down: stick up moves away from the camera only.
        Frame(Base, true);
        for (var i = 0; i < 30; i++) Frame(Base + new Vector2(0, 100), true);
        Assert.Equal(1, m_starts);
        Assert.Equal(0, m_ends);
        // X may grow by one frame's travel at most, 8/60 or about 0.13 plus a small margin, for
        // the frame in which the pointer is pressed but not yet dragged.
        Assert.InRange(m_group.Position.X, 4f, 4f + 8f * Dt * 1.01f);
        Assert.Equal(4f, m_group.Position.Z, 1);

        Frame(Base, false);
        m_engine.Input.SetKey(Key.D, false);
        Frame();
        // Letting go of the pointer and then the key makes one end in all, matching the one start.
        Assert.Equal(1, m_ends);
    }

    /// <summary>
    /// Tilts of 0.5 and 0.9 both cover the full 8 units in a second: past the dead zone the tilt
    /// does not scale the speed.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0)]
    [InlineData(0.5f, 0f, 1)]
    [InlineData(0f, -0.9f, 1)]
    public void The_gamepad_stick_drives_it_beyond_its_dead_zone(float x, float y, int starts)
    {
        m_engine.Input.Stick = new Vector2(x, y);
        for (var i = 0; i < 60; i++) Frame();
        Assert.Equal(starts, m_starts);
        Assert.Equal(starts * 8f, m_group.Position.Length(), 3);
        m_engine.Input.Stick = Vector2.Zero;
        Frame();
        Assert.Equal(starts, m_ends);
    }

    [Theory]
    [InlineData(false, InputDevice.Pad)]
    [InlineData(true, InputDevice.Keyboard)]
    public void An_unattended_driver_steers_as_far_as_the_pad_but_the_prompts_stay_on_the_players_device(bool driver, InputDevice shown)
    {
        // Makes the keyboard the last device used, so the test can tell whether the stick input
        // changes it.
        m_engine.Input.TapKey(Key.Q);
        Frame();
        var tilt = new Vector2(0f, 0.9f);
        if (driver) m_engine.Input.DriveStick(tilt);
        else m_engine.Input.Stick = tilt;
        for (var i = 0; i < 60; i++) Frame();
        Assert.Equal(1, m_starts);
        Assert.Equal(8f, m_group.Position.Length(), 3);
        Assert.Equal(shown, m_engine.Input.LastDevice);
    }

    [Fact]
    public void An_explicit_target_is_moved_and_a_missing_group_is_found_once_it_exists()
    {
        var other = new GameObject("Other").Transform;
        m_stick.Target = other;
        m_engine.Input.SetKey(Key.W, true);
        for (var i = 0; i < 6; i++) Frame();
        Assert.True(other.Position.Z > 0);
        // While Target is set, the group with the tag is left alone.
        Assert.Equal(Vector3.Zero, m_group.Position);

        EngineObject.DestroyImmediate(other.GameObject);
        EngineObject.DestroyImmediate(m_group.GameObject);
        // W is still down, so these frames try to steer with nothing to move and must get through
        // it.
        for (var i = 0; i < 3; i++) Frame();
        var late = new GameObject("PlayerGroup") { Tag = "PlayerGroup" };
        for (var i = 0; i < 6; i++) Frame();
        Assert.Same(late.Transform, m_stick.Target);
        // Six frames at 8/60 make 0.8, so the new group is found and moved from the first frame
        // on.
        Assert.Equal(0.8f, late.Transform.Position.Z, 3);
    }
}
