// Placeholder until the joystick lands; removed when it is merged.
namespace PyramidRally.Engine.Input;

public sealed class Joystick : Behaviour
{
    public float MoveSpeed { get; set; }
    public event Action? MoveStart;
    public event Action? MoveEnd;
    public Transform? Target { get; set; }
    public bool IsHeld { get; private set; }
    public Func<bool>? IsPointerOverInterface { get; set; }
    internal void Raise(bool start) { if (start) MoveStart?.Invoke(); else MoveEnd?.Invoke(); }
}
