using System.Numerics;

namespace PyramidRally.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the bones under its object. Triggers switch state
/// (a trigger stays set until a switch uses it); the current state's normalised time counts completed loops in its
/// whole part. Poses are sampled procedurally and written to the bones' local rotation and position.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? m_controller;
    private int m_current = -1;
    private float m_time;
    private bool m_blending;
    private bool m_blendPoses;
    // Some trigger may be set (false: none is, and the update need not look).
    private bool m_anyTrigger;

    private bool m_bound;

    /// <summary>
    /// What the animator reads only to blend, to switch state, to write its bones or to keep triggers set (looked at
    /// only when one is): kept apart, so that the frame's walk over a thousand animators loads only the first two
    /// lines or so of each one, where what every update reads lies.
    /// </summary>
    private sealed class Rig
    {
        public int Previous = -1;
        public float BlendElapsed, BlendDuration;
        public bool[] Triggers = Array.Empty<bool>();
        public Transform?[] Bones = Array.Empty<Transform?>();
        public PoseSamples.Table? Samples;
        public HashSet<string>? OtherTriggers;
        public Vector3[] RestPositions = Array.Empty<Vector3>();
        public Quaternion[] RestRotations = Array.Empty<Quaternion>();
        public Quaternion[] WrittenRotations = Array.Empty<Quaternion>();
        public Vector3[] WrittenPositions = Array.Empty<Vector3>();
        public Pose? Sample, From, Output;
        public PoseSamples.Rest? Rest;
    }

    private Rig m_rig = new();

    private int m_previous { get => m_rig.Previous; set => m_rig.Previous = value; }
    private float m_blendElapsed { get => m_rig.BlendElapsed; set => m_rig.BlendElapsed = value; }
    private float m_blendDuration { get => m_rig.BlendDuration; set => m_rig.BlendDuration = value; }
    private bool[] m_triggers { get => m_rig.Triggers; set => m_rig.Triggers = value; }
    private Transform?[] m_bones { get => m_rig.Bones; set => m_rig.Bones = value; }
    private PoseSamples.Table? m_samples { get => m_rig.Samples; set => m_rig.Samples = value; }
    private HashSet<string>? m_otherTriggers { get => m_rig.OtherTriggers; set => m_rig.OtherTriggers = value; }
    private Vector3[] m_restPositions { get => m_rig.RestPositions; set => m_rig.RestPositions = value; }
    private Quaternion[] m_restRotations { get => m_rig.RestRotations; set => m_rig.RestRotations = value; }
    private Quaternion[] m_writtenRotations { get => m_rig.WrittenRotations; set => m_rig.WrittenRotations = value; }
    private Vector3[] m_writtenPositions { get => m_rig.WrittenPositions; set => m_rig.WrittenPositions = value; }
    private Pose? m_sample { get => m_rig.Sample; set => m_rig.Sample = value; }
    private Pose? m_from { get => m_rig.From; set => m_rig.From = value; }
    private Pose? m_output { get => m_rig.Output; set => m_rig.Output = value; }
    private PoseSamples.Rest? m_rest { get => m_rig.Rest; set => m_rig.Rest = value; }
    private bool m_outputValid;
    // The bones show the unblended sample of this state and time: the output pose is only filled in when a blend
    // needs it (most frames of most dancers blend nothing).
    private bool m_outputIsSample;
    private int m_outputState;
    private float m_outputTime;
    // The unblended pose of m_outputState and m_outputTime is not on the bones yet: it is written when something
    // first reads or changes one of them (Transform.m_poser), so steps whose poses nobody looks at write none.
    internal bool m_posePending;
    // The bones whose parent is none of this animator's bones: marking them dirty marks every bone.
    private Transform[] m_topBones = Array.Empty<Transform>();
    private uint m_poseTick;
    // Where in the pose interval this animator takes its turn: handed out by its engine in the order the world first
    // poses its animators, so far figures take turns the same way in every run (and in a replay).
    private uint m_poseTurn;
    private bool m_hasPoseTurn;

    public AnimatorController? Controller
    {
        get => m_controller;
        set
        {
            if (ReferenceEquals(m_controller, value)) return;
            if (m_posePending) ShowPendingPose();
            m_controller = value;
            ResetForController();
        }
    }

    /// <summary>Playback speed; scales every state (and the blends).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Skip writing poses while the object is outside every 3D camera's view (state times still advance). Leave it
    /// off for models that are drawn by other means than the scene's cameras.
    /// </summary>
    public bool CullWhenOffscreen { get; set; }

    /// <summary>Radius around the object's centre used by the visibility test.</summary>
    public float CullingRadius { get; set; } = 1.5f;

    /// <summary>Height of the object's centre above its origin for the visibility test.</summary>
    public float CullingCenterHeight { get; set; } = 0.9f;

    public string CurrentStateName => CurrentState?.Name ?? "";

    public AnimatorState? CurrentState => m_controller is not null && m_current >= 0 ? m_controller.States[m_current] : null;

    /// <summary>True while the poses of the last state and the current one are being blended.</summary>
    public bool IsInTransition => m_blending;

    /// <summary>True after the last update wrote a pose to the bones.</summary>
    public bool PosedLastUpdate { get; private set; }

    /// <summary>Normalised time of the current state: loops grow past 1, a one-shot stops at exactly 1.</summary>
    public float NormalizedTime
    {
        get
        {
            var state = CurrentState;
            if (state is null) return 0f;
            if (!state.Loop && m_time >= state.Length) return 1f;
            return m_time / state.Length;
        }
    }

    /// <summary>The current state on a layer (there is one layer, 0).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        var state = CurrentState;
        return state is null
            ? new AnimatorStateInfo("", 0f, false, 0f)
            : new AnimatorStateInfo(state.Name, NormalizedTime, state.Loop, state.Length);
    }

    /// <summary>Sets a trigger; it stays set until a state switch uses it.</summary>
    public void SetTrigger(string name)
    {
        var i = m_controller?.IndexOf(name) ?? -1;
        if (i >= 0)
        {
            m_triggers[i] = true;
            m_anyTrigger = true;
        }
        else (m_otherTriggers ??= new HashSet<string>(StringComparer.Ordinal)).Add(name);
    }

    /// <summary>Clears a trigger that was not used yet.</summary>
    public void ResetTrigger(string name)
    {
        var i = m_controller?.IndexOf(name) ?? -1;
        if (i >= 0) m_triggers[i] = false;
        else m_otherTriggers?.Remove(name);
    }

    public bool IsTriggerSet(string name)
    {
        var i = m_controller?.IndexOf(name) ?? -1;
        return i >= 0 ? m_triggers[i] : m_otherTriggers?.Contains(name) == true;
    }

    /// <summary>Switches to a state at once, from its start, without a blend.</summary>
    public void Play(string state)
    {
        var i = m_controller?.IndexOf(state) ?? -1;
        if (i < 0) return;
        if (m_current != i) m_previous = m_current;
        m_current = i;
        m_time = 0f;
        m_blending = false;
        m_blendPoses = false;
    }

    /// <summary>Switches to a state with a blend of <paramref name="seconds"/> (the controller's blend when negative).</summary>
    public void CrossFade(string state, float seconds = -1f)
    {
        var i = m_controller?.IndexOf(state) ?? -1;
        if (i >= 0) SwitchTo(i, seconds);
    }

    /// <summary>
    /// Back to how a newly made copy starts, for an object kept for reuse: the default state at time 0, no trigger
    /// set, normal speed, and the bones (when found) at the rest pose they were found in.
    /// </summary>
    public void ResetForReuse()
    {
        m_posePending = false;
        m_current = m_controller?.DefaultIndex ?? -1;
        m_previous = -1;
        m_time = 0f;
        m_blending = false;
        m_blendPoses = false;
        m_blendElapsed = 0f;
        m_blendDuration = 0f;
        Array.Clear(m_triggers);
        m_anyTrigger = false;
        m_otherTriggers?.Clear();
        m_outputValid = false;
        m_outputIsSample = false;
        m_outputState = 0;
        m_outputTime = 0f;
        m_poseTick = 0;
        Speed = 1f;
        PosedLastUpdate = false;
        for (var i = 0; i < m_bones.Length; i++)
        {
            var bone = m_bones[i];
            if (bone is null) continue;
            bone.LocalPosition = m_writtenPositions[i] = m_restPositions[i];
            bone.LocalRotation = m_writtenRotations[i] = m_restRotations[i];
        }
    }

    /// <summary>Writes the pose that waits for the bones (see <see cref="m_posePending"/>).</summary>
    internal void ShowPendingPose()
    {
        m_posePending = false;
        m_samples!.Placed(m_outputState, m_outputTime, m_rest!, out var rotations, out var positions);
        var bones = m_bones;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null) continue;
            Write(bone, i, rotations[i], positions[i]);
        }
    }

    /// <summary>Finds the bones again (after the object's tree changed).</summary>
    public void Rebind() => Bind();

    /// <summary>
    /// Makes the engine's table of pose samples for this animator's controller now, when animators pose bones (the
    /// first animator of the controller to bind makes it otherwise): for a loading step, so that no frame makes it.
    /// </summary>
    public void PrepareSamples()
    {
        if (Engine.PoseBones && m_controller is not null) Engine.State<PoseSamples>().For(m_controller);
    }

    protected internal override void Start()
    {
        if (Engine.PoseBones) Bind();
    }

    // Its object's engine, kept here: a thousand animators step every frame, and reaching the engine through each one's
    // object would load every object.
    private Engine? m_engine;

    protected internal override void Update() => Advance((m_engine ??= Engine).Clock.DeltaTime);

    /// <summary>One animator step of <paramref name="dt"/> seconds: triggers, time, then the pose.</summary>
    internal void Advance(float dt)
    {
        var engine = m_engine ??= Engine;
        PosedLastUpdate = false;
        if (m_controller is null || m_current < 0) return;

        ConsumeTriggers();

        var speed = Speed;
        var state = m_controller.States[m_current];
        m_time += dt * speed * state.Speed;
        if (m_blending)
        {
            m_blendElapsed += dt * speed;
            if (m_blendElapsed >= m_blendDuration) m_blending = false;
        }
        if (!state.Loop && m_time >= state.Length)
        {
            m_time = state.Length;
            var next = NextAfter(state);
            if (next >= 0) SwitchTo(next, -1f);
        }

        // Seen from far away, a pose every few frames is enough (the bones keep the last one meanwhile).
        var every = !engine.PoseBones ? 0 : !CullWhenOffscreen ? 1 : engine.Culling.PoseInterval(Transform.Position + new Vector3(0, CullingCenterHeight, 0), CullingRadius);
        if (every > 1 && !m_hasPoseTurn)
        {
            m_poseTurn = engine.NextPoseTurn();
            m_hasPoseTurn = true;
        }
        if (every > 0 && (every == 1 || !m_outputValid || (++m_poseTick + m_poseTurn) % (uint)every == 0))
            WritePose();
        else if (every == 0) m_outputValid = false; // the bones keep an old pose: do not blend from it later
    }

    private void ConsumeTriggers()
    {
        if (!m_anyTrigger) return;
        var triggers = m_triggers;
        for (var i = 0; i < triggers.Length; i++)
        {
            if (!triggers[i]) continue;
            triggers[i] = false;
            if (i == m_current) continue; // already there: used up without restarting
            SwitchTo(i, -1f);
            return; // one switch per update; other triggers wait for the next
        }
        m_anyTrigger = false;
    }

    private int NextAfter(AnimatorState state)
    {
        if (state.ReturnToPrevious)
            return m_previous >= 0 && m_previous != m_current ? m_previous : m_controller!.DefaultIndex == m_current ? -1 : m_controller.DefaultIndex;
        return state.NextState is { } name ? m_controller!.IndexOf(name) : -1;
    }

    private void SwitchTo(int index, float blendSeconds)
    {
        var blend = blendSeconds < 0f ? m_controller!.BlendDuration : blendSeconds;
        m_blending = blend > 0f;
        m_blendElapsed = 0f;
        m_blendDuration = blend;
        // Blend from what the bones show now; without a pose on them yet there is nothing to blend from.
        m_blendPoses = m_blending && m_outputValid;
        if (m_blendPoses)
        {
            if (m_outputIsSample) m_samples!.Sample(m_outputState, m_outputTime, m_from!);
            else m_from!.CopyFrom(m_output!);
        }
        m_previous = m_current;
        m_current = index;
        m_time = 0f;
    }

    private void WritePose()
    {
        if (!m_bound) Bind();
        var state = m_controller!.States[m_current];
        var t = m_time;
        if (state.Loop) t %= state.Length;
        else if (t > state.Length) t = state.Length;
        m_outputValid = true;

        if (!(m_blending && m_blendPoses))
        {
            // Unblended: every bone's placement comes worked out, shared with the dancers at this state and time,
            // and is written when the bones are next looked at: a newer pose written before then replaces it.
            m_outputIsSample = true;
            m_outputState = m_current;
            m_outputTime = t;
            if (!m_posePending)
            {
                m_posePending = true;
                var top = m_topBones;
                for (var i = 0; i < top.Length; i++) top[i].MarkDirty();
            }
            PosedLastUpdate = true;
            return;
        }

        // A blend is written now; it replaces any pose still waiting.
        var bones = m_bones;
        m_posePending = false;
        var sample = m_sample!;
        m_samples!.Sample(m_current, t, sample);
        var output = m_output!;
        var w = MathUtil.Clamp01(m_blendElapsed / m_blendDuration);
        w = w * w * (3f - 2f * w);
        output.Blend(m_from!, sample, w);
        m_outputIsSample = false;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null) continue;
            Write(bone, i, Quaternion.Normalize(m_restRotations[i] * output.Rotations[i]), m_restPositions[i] + output.Offsets[i]);
        }
        PosedLastUpdate = true;
    }

    /// <summary>Moves a bone only where its placement changed since this animator last wrote it.</summary>
    private void Write(Transform bone, int i, Quaternion rotation, Vector3 position)
    {
        if (rotation != m_writtenRotations[i])
        {
            bone.SetNormalizedLocalRotation(rotation);
            m_writtenRotations[i] = rotation;
        }
        if (position != m_writtenPositions[i])
        {
            bone.SetPosedLocalPosition(position);
            m_writtenPositions[i] = position;
        }
    }

    private void Bind()
    {
        // A waiting pose goes onto the bones it was made for, which then rest as they were left.
        if (m_posePending) ShowPendingPose();
        LetGoOfBones();
        m_bound = true;
        var controller = m_controller;
        if (controller is null)
        {
            m_topBones = Array.Empty<Transform>();
            return;
        }
        var names = controller.BoneNames;
        var n = names.Count;
        // The bone slots are made with the controller; binding again (a kept dancer starting anew) fills them afresh.
        if (m_bones.Length != n) MakeBoneSlots(n);
        else
        {
            Array.Clear(m_bones);
            Array.Clear(m_restPositions);
            Array.Clear(m_restRotations);
            Array.Clear(m_writtenPositions);
            Array.Clear(m_writtenRotations);
        }
        // Each bone is the first object of its name under this one, depth first (made for every new dancer, so
        // found straight into the bone slots rather than through a table of every name).
        Collect(Transform, controller, m_bones);
        for (var i = 0; i < n; i++)
        {
            var first = controller.BoneIndexOf(names[i]);
            if (first != i) m_bones[i] = m_bones[first];
            var bone = m_bones[i];
            if (bone is null) continue;
            m_restPositions[i] = m_writtenPositions[i] = bone.LocalPosition;
            m_restRotations[i] = m_writtenRotations[i] = bone.LocalRotation;
        }
        m_samples = Engine.State<PoseSamples>().For(controller);
        m_rest = m_samples.Share(m_restPositions, m_restRotations);
        for (var i = 0; i < n; i++)
            if (m_bones[i] is { } bone) bone.m_poser = this;
        // The top bones, kept in an array of their own that a dancer bound again reuses.
        var tops = 0;
        for (var i = 0; i < n; i++)
            if (IsTopBone(i)) tops++;
        if (m_topBones.Length != tops) m_topBones = new Transform[tops];
        tops = 0;
        for (var i = 0; i < n; i++)
            if (IsTopBone(i)) m_topBones[tops++] = m_bones[i]!;
    }

    /// <summary>Bone slot <paramref name="i"/> holds a bone whose parent is none of this animator's bones (the first slot of it).</summary>
    private bool IsTopBone(int i)
    {
        var bone = m_bones[i];
        if (bone is null || ReferenceEquals(bone.Parent?.m_poser, this)) return false;
        for (var k = 0; k < i; k++)
            if (ReferenceEquals(m_bones[k], bone)) return false;
        return true;
    }

    /// <summary>The bones found last no longer wait for this animator's poses.</summary>
    private void LetGoOfBones()
    {
        for (var i = 0; i < m_bones.Length; i++)
            if (m_bones[i] is { } old && ReferenceEquals(old.m_poser, this)) old.m_poser = null;
    }

    private void MakeBoneSlots(int n)
    {
        m_bones = new Transform?[n];
        m_restPositions = new Vector3[n];
        m_restRotations = new Quaternion[n];
        m_writtenPositions = new Vector3[n];
        m_writtenRotations = new Quaternion[n];
    }

    private static void Collect(Transform t, AnimatorController controller, Transform?[] bones)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var index = controller.BoneIndexOf(c.GameObject.Name);
            if (index >= 0) bones[index] ??= c;
            Collect(c, controller, bones);
        }
    }

    private void ResetForController()
    {
        m_bound = false;
        m_outputValid = false;
        m_outputIsSample = false;
        m_samples = null;
        m_rest = null;
        m_blending = false;
        m_blendPoses = false;
        m_time = 0f;
        m_previous = -1;
        m_otherTriggers = null;
        if (m_controller is null)
        {
            m_current = -1;
            m_triggers = Array.Empty<bool>();
            m_anyTrigger = false;
            m_sample = m_from = m_output = null;
            return;
        }
        m_current = m_controller.DefaultIndex;
        m_triggers = new bool[m_controller.States.Count];
        m_anyTrigger = false;
        LetGoOfBones();
        m_topBones = Array.Empty<Transform>();
        // Slots of this animator's own (a copy must not share its original's), found when it first poses.
        MakeBoneSlots(m_controller.BoneNames.Count);
        var bones = m_controller.BoneCount;
        m_sample = new Pose(bones);
        m_from = new Pose(bones);
        m_output = new Pose(bones);
    }

    protected internal override Component CloneFor(GameObject target)
    {
        var c = (Animator)base.CloneFor(target);
        // A rig of its own: the copy's must not be its original's.
        c.m_rig = new Rig();
        var current = m_current;
        var previous = m_previous;
        var time = m_time;
        var triggers = (bool[])m_triggers.Clone();
        var others = m_otherTriggers is null ? null : new HashSet<string>(m_otherTriggers, StringComparer.Ordinal);
        c.ResetForController();
        c.m_current = current;
        c.m_previous = previous;
        c.m_time = time;
        c.m_triggers = triggers;
        c.m_anyTrigger = Array.IndexOf(triggers, true) >= 0;
        c.m_otherTriggers = others;
        c.m_posePending = false;
        c.m_topBones = Array.Empty<Transform>();
        // A copy takes a turn of its own.
        c.m_hasPoseTurn = false;
        c.m_poseTurn = 0;
        c.m_engine = null;
        return c;
    }
}
