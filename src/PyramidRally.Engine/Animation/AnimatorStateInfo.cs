namespace PyramidRally.Engine.Animation;

/// <summary>
/// What an animator is playing: the state's name and its normalised time (whole part = completed loops, fraction =
/// progress in the current loop; a one-shot state stops at exactly 1).
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, bool Loop, float Length)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
