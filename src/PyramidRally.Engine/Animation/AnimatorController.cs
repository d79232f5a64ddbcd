namespace PyramidRally.Engine.Animation;

/// <summary>
/// The states an animator can be in, shared by every animator that uses it. Every state can be reached from any
/// state by the trigger of the same name; the switch blends the poses over <see cref="BlendDuration"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> m_states = new();
    private readonly Dictionary<string, int> m_index = new(StringComparer.Ordinal);
    private readonly string[] m_bones;
    private readonly Dictionary<string, int> m_boneIndex = new(StringComparer.Ordinal);
    private string? m_defaultState;

    public AnimatorController(string name, IReadOnlyList<string> boneNames)
    {
        Name = name;
        m_bones = boneNames.ToArray();
        for (var i = 0; i < m_bones.Length; i++) m_boneIndex.TryAdd(m_bones[i], i);
    }

    /// <summary>The first index of the bone called <paramref name="name"/>, or -1.</summary>
    public int BoneIndexOf(string name) => m_boneIndex.TryGetValue(name, out var i) ? i : -1;

    public string Name { get; }

    /// <summary>The bone names the poses are indexed by; the animator finds them by name under its object.</summary>
    public IReadOnlyList<string> BoneNames => m_bones;

    public int BoneCount => m_bones.Length;

    /// <summary>Seconds of the cross-fade when a trigger switches state.</summary>
    public float BlendDuration { get; set; } = 0.12f;

    public IReadOnlyList<AnimatorState> States => m_states;

    /// <summary>The state a new animator starts in (the first state added unless set).</summary>
    public string? DefaultState
    {
        get => m_defaultState ?? (m_states.Count > 0 ? m_states[0].Name : null);
        set
        {
            if (value is not null && !m_index.ContainsKey(value)) throw new ArgumentException($"no state \"{value}\"");
            m_defaultState = value;
        }
    }

    internal int DefaultIndex => DefaultState is { } d ? m_index[d] : -1;

    public AnimatorState AddState(AnimatorState state)
    {
        if (m_index.ContainsKey(state.Name)) throw new ArgumentException($"state \"{state.Name}\" already exists");
        m_index[state.Name] = m_states.Count;
        m_states.Add(state);
        return state;
    }

    /// <summary>Adds a state playing <paramref name="clip"/>; a one-shot state may name the state that follows it.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, bool loop = true, float speed = 1f,
        string? nextState = null, bool returnToPrevious = false) =>
        AddState(new AnimatorState(name, clip)
        {
            Loop = loop,
            Speed = speed,
            NextState = nextState,
            ReturnToPrevious = returnToPrevious,
        });

    public bool HasState(string name) => m_index.ContainsKey(name);

    public AnimatorState? FindState(string name) => m_index.TryGetValue(name, out var i) ? m_states[i] : null;

    /// <summary>Index of the state, or -1.</summary>
    public int IndexOf(string name) => m_index.TryGetValue(name, out var i) ? i : -1;
}

/// <summary>One state of a controller: a clip, looping or played once, at a speed of its own.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }
    public bool Loop { get; init; } = true;

    /// <summary>Multiplies the animator's speed for this state.</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>A one-shot state goes on to this state when it ends (with the usual blend).</summary>
    public string? NextState { get; init; }

    /// <summary>A one-shot state goes back to the state played before it when it ends.</summary>
    public bool ReturnToPrevious { get; init; }

    public float Length => Clip.Length;
}
