using System.Numerics;

namespace PyramidRally.Engine.Input;

/// <summary>
/// The on-screen stick that steers the player: it appears where the pointer presses in the lower part of the
/// screen (unless the press lands on an interface element), and while it is dragged beyond a small dead zone it
/// moves and turns <see cref="Target"/> along the ground, relative to the main camera (stick up = away from the
/// camera). Arrow keys, WASD and the gamepad stick drive it the same way; once the pointer drags the stick out of
/// its dead zone, the pointer wins until it lets go. <see cref="MoveStart"/> fires when a move begins and
/// <see cref="MoveEnd"/> when it ends (for the pointer: on release; a stick brought back to the centre while held
/// stops the target but keeps the move going).
/// </summary>
public sealed class Joystick : Behaviour
{
    /// <summary>Presses above this fraction of the screen height (from the bottom) do not grab the stick.</summary>
    public const float ActiveHeightFraction = 0.7f;
    public const float GamepadDeadZone = 0.2f;

    private Transform? m_target;
    private bool m_pointerGrab;
    private bool m_pointerMoved;

    /// <summary>World units per second.</summary>
    public float MoveSpeed { get; set; } = 8f;

    /// <summary>How fast the target turns to face its direction of travel (rate per second of an exponential approach).</summary>
    public float TurnRate { get; set; } = 15f;

    /// <summary>Stick radius as a fraction of the screen's shorter side.</summary>
    public float RadiusFraction { get; set; } = 0.12f;

    /// <summary>Dead zone as a fraction of the stick radius.</summary>
    public float DeadZoneFraction { get; set; } = 0.1f;

    /// <summary>The moved object. When unset (or gone) the object tagged "PlayerGroup" is looked up each frame until found.</summary>
    public Transform? Target
    {
        get => m_target.IsAlive() ? m_target : null;
        set => m_target = value;
    }

    /// <summary>Asked when a press lands: true when the pointer is over an interface element (then the press is not ours).</summary>
    public Func<bool>? IsPointerOverInterface { get; set; }

    public event Action? MoveStart;
    public event Action? MoveEnd;

    /// <summary>The pointer holds the stick.</summary>
    public bool IsHeld => m_pointerGrab;

    /// <summary>A move is under way: <see cref="MoveStart"/> has fired and <see cref="MoveEnd"/> not yet.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>Current stick direction in screen space (x right, y up), unit length, or zero.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>Where the stick was grabbed, in screen pixels from the bottom left.</summary>
    public Vector2 BaseScreen { get; private set; }

    /// <summary>The knob: the pointer, held within the stick radius of the base.</summary>
    public Vector2 KnobScreen { get; private set; }

    public float RadiusPixels => RadiusFraction * Math.Min(Engine.Host.ScreenWidth, Engine.Host.ScreenHeight);

    protected internal override void Update()
    {
        var input = Engine.Input;
        ResolveTarget();
        UpdatePointer(input);

        bool engaged;
        Vector2 dir;
        if (m_pointerGrab && m_pointerMoved)
        {
            // Once dragged out of the dead zone the pointer owns the move until it lets go.
            engaged = true;
            dir = Direction;
        }
        else
        {
            dir = KeyDirection(input);
            engaged = dir != Vector2.Zero;
            Direction = dir;
        }

        if (engaged && !IsMoving)
        {
            IsMoving = true;
            MoveStart?.Invoke();
        }
        else if (!engaged && IsMoving)
        {
            IsMoving = false;
            MoveEnd?.Invoke();
        }

        if (IsMoving && dir != Vector2.Zero) Drive(dir, Engine.Clock.DeltaTime);
    }

    protected internal override void OnDisable()
    {
        // Forget the stick silently: the listeners may be going away too.
        m_pointerGrab = false;
        m_pointerMoved = false;
        IsMoving = false;
        Direction = Vector2.Zero;
    }

    private void UpdatePointer(InputState input)
    {
        if (input.PointerPressed && !m_pointerGrab)
        {
            var p = input.PointerPosition;
            if (p.Y < ActiveHeightFraction * Engine.Host.ScreenHeight && !(IsPointerOverInterface?.Invoke() ?? false))
            {
                m_pointerGrab = true;
                m_pointerMoved = false;
                BaseScreen = p;
                KnobScreen = p;
                Direction = Vector2.Zero;
            }
        }
        if (!m_pointerGrab) return;
        if (!input.PointerHeld)
        {
            m_pointerGrab = false;
            m_pointerMoved = false;
            Direction = Vector2.Zero;
            return;
        }

        var offset = input.PointerPosition - BaseScreen;
        var length = offset.Length();
        var radius = RadiusPixels;
        KnobScreen = length > radius && length > 0 ? BaseScreen + offset * (radius / length) : input.PointerPosition;
        if (length > DeadZoneFraction * radius && length > 0)
        {
            m_pointerMoved = true;
            Direction = offset / length;
        }
        else Direction = Vector2.Zero;
    }

    /// <summary>The keys that steer up, down, left and right (each any of its keys); the game sets the player's.</summary>
    public Key[] UpKeys { get; set; } = { Key.Up, Key.W };
    public Key[] DownKeys { get; set; } = { Key.Down, Key.S };
    public Key[] LeftKeys { get; set; } = { Key.Left, Key.A };
    public Key[] RightKeys { get; set; } = { Key.Right, Key.D };

    private static bool AnyHeld(InputState input, Key[] keys)
    {
        foreach (var k in keys)
            if (input.GetKey(k)) return true;
        return false;
    }

    private Vector2 KeyDirection(InputState input)
    {
        var x = 0f;
        var y = 0f;
        if (AnyHeld(input, RightKeys)) x += 1;
        if (AnyHeld(input, LeftKeys)) x -= 1;
        if (AnyHeld(input, UpKeys)) y += 1;
        if (AnyHeld(input, DownKeys)) y -= 1;
        var v = new Vector2(x, y);
        if (v == Vector2.Zero)
        {
            var stick = input.Stick;
            if (stick.Length() > GamepadDeadZone) v = stick;
        }
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>Moves and turns the target along the camera-relative ground direction of a screen direction.</summary>
    private void Drive(Vector2 dir, float dt)
    {
        var target = m_target;
        if (!target.IsAlive()) return;
        var world = GroundDirection(dir);
        if (world == Vector3.Zero) return;
        target.Position += world * (MoveSpeed * dt);
        var facing = MathUtil.LookRotation(world, Vector3.UnitY);
        var t = 1f - SimMath.Exp(-TurnRate * dt);
        target.Rotation = Quaternion.Normalize(SimMath.Slerp(target.Rotation, facing, t));
    }

    private void ResolveTarget()
    {
        if (!m_target.IsAlive()) m_target = GameObject.FindWithTag("PlayerGroup")?.Transform;
    }

    /// <summary>The ground-plane direction that a screen direction points to, as seen by the main camera.</summary>
    public static Vector3 GroundDirection(Vector2 screenDir)
    {
        Vector3 forward, right;
        var cam = Camera.Main;
        if (cam is null)
        {
            forward = Vector3.UnitZ;
            right = Vector3.UnitX;
        }
        else
        {
            var t = cam.Transform;
            forward = Flatten(t.Forward);
            // Looking straight down: the camera's up points away from it on the ground.
            if (forward == Vector3.Zero) forward = Flatten(t.Up);
            right = Flatten(t.Right);
            if (right == Vector3.Zero) right = Vector3.Cross(Vector3.UnitY, forward);
        }
        var v = right * screenDir.X + forward * screenDir.Y;
        var len = v.Length();
        return len < 1e-6f ? Vector3.Zero : v / len;
    }

    private static Vector3 Flatten(Vector3 v)
    {
        v.Y = 0;
        var len = v.Length();
        return len < 1e-4f ? Vector3.Zero : v / len;
    }
}
