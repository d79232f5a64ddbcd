using System.Numerics;

namespace PyramidRally.Engine.Animation;

/// <summary>
/// One engine's recent pose samples, per controller: dancers switched to a state in the same frame sit at the same
/// time in it and need the same pose, and, when their bones rest alike, the same local placement of every bone.
/// </summary>
internal sealed class PoseSamples
{
    private readonly Dictionary<AnimatorController, Table> m_tables = new();

    /// <summary>Whether the table of <paramref name="controller"/> is made.</summary>
    public bool Holds(AnimatorController controller) => m_tables.ContainsKey(controller);

    public Table For(AnimatorController controller)
    {
        if (!m_tables.TryGetValue(controller, out var table)) m_tables.Add(controller, table = new Table(controller));
        return table;
    }

    /// <summary>The rest placement of an animator's bones, shared by the animators whose bones rest alike.</summary>
    internal sealed class Rest
    {
        public Rest(Vector3[] positions, Quaternion[] rotations)
        {
            Positions = positions;
            Rotations = rotations;
        }

        public Vector3[] Positions { get; }
        public Quaternion[] Rotations { get; }

        public bool SameAs(Vector3[] positions, Quaternion[] rotations) =>
            positions.AsSpan().SequenceEqual(Positions) && rotations.AsSpan().SequenceEqual(Rotations);
    }

    internal sealed class Table
    {
        private const int Slots = 256;
        /// <summary>Distinct rests kept for sharing; an animator whose bones rest unlike all of them gets one of its own.</summary>
        private const int MostRests = 16;

        private readonly AnimatorController m_controller;
        private readonly Entry?[] m_entries = new Entry?[Slots];
        private readonly List<Rest> m_rests = new();

        public Table(AnimatorController controller)
        {
            m_controller = controller;
            // Every slot made now, with the table: filled one by one as new states and times came, they were
            // allocations spread over the frames of a match.
            for (var i = 0; i < Slots; i++) m_entries[i] = new Entry(controller.BoneCount);
        }

        private sealed class Entry
        {
            public Entry(int bones)
            {
                Pose = new Pose(bones);
                Rotations = new Quaternion[bones];
                Positions = new Vector3[bones];
            }

            public int State = -1;
            public float Time;
            public readonly Pose Pose;
            /// <summary>The rest that <see cref="Rotations"/> and <see cref="Positions"/> were worked out for, if any.</summary>
            public Rest? PlacedFor;
            public readonly Quaternion[] Rotations;
            public readonly Vector3[] Positions;
        }

        public Rest Share(Vector3[] positions, Quaternion[] rotations)
        {
            for (var i = 0; i < m_rests.Count; i++)
                if (m_rests[i].SameAs(positions, rotations)) return m_rests[i];
            var rest = new Rest((Vector3[])positions.Clone(), (Quaternion[])rotations.Clone());
            if (m_rests.Count < MostRests) m_rests.Add(rest);
            return rest;
        }

        private Entry Find(int state, float time)
        {
            var slot = (int)((uint)HashCode.Combine(state, time) % Slots);
            var entry = m_entries[slot]!;
            if (entry.State == state && entry.Time.Equals(time)) return entry;
            entry.Pose.Reset();
            m_controller.States[state].Clip.Sample(time, entry.Pose);
            entry.State = state;
            entry.Time = time;
            entry.PlacedFor = null;
            return entry;
        }

        /// <summary>Writes the pose of <paramref name="state"/> at <paramref name="time"/> seconds into <paramref name="into"/>.</summary>
        public void Sample(int state, float time, Pose into) => into.CopyFrom(Find(state, time).Pose);

        /// <summary>
        /// Each bone's local rotation (normalised, as a transform keeps it) and position in the pose of
        /// <paramref name="state"/> at <paramref name="time"/>, on top of <paramref name="rest"/>. The arrays are the
        /// table's own: read them before the next question.
        /// </summary>
        public void Placed(int state, float time, Rest rest, out Quaternion[] rotations, out Vector3[] positions)
        {
            var e = Find(state, time);
            if (!ReferenceEquals(e.PlacedFor, rest))
            {
                var pose = e.Pose;
                for (var i = 0; i < e.Rotations.Length; i++)
                {
                    e.Rotations[i] = Quaternion.Normalize(rest.Rotations[i] * pose.Rotations[i]);
                    e.Positions[i] = rest.Positions[i] + pose.Offsets[i];
                }
                e.PlacedFor = rest;
            }
            rotations = e.Rotations;
            positions = e.Positions;
        }
    }
}
