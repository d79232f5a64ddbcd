// Placeholder until the animator lands; removed when it is merged.
namespace PyramidRally.Engine.Animation;

public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

public sealed class Animator : Behaviour
{
    public float Speed { get; set; } = 1f;
    public string CurrentStateName { get; private set; } = "";
    /// <summary>
    /// The trigger's name becomes the current state at once, without a lookup, so no trigger stays
    /// pending for ResetTrigger to clear.
    /// </summary>
    public void SetTrigger(string name) => CurrentStateName = name;
    public void ResetTrigger(string name) { }
    public void Play(string state) => CurrentStateName = state;
    /// <summary>
    /// Pairs the name set last with time 0 and looping true, whatever the layer.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer) => new(CurrentStateName, 0, true);
}
