using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace PyramidRally.Engine;

/// <summary>
/// Which per-frame callbacks a behaviour's class overrides. The frame loop only visits behaviours that have
/// something to do: calling the empty base callbacks of the others would change nothing.
/// </summary>
internal static class FrameHooks
{
    [Flags]
    public enum Hooks : byte
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    private static readonly ConcurrentDictionary<Type, Hooks> s_byType = new();

    internal const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static Hooks Of([DynamicallyAccessedMembers(Kept)] Type type) => s_byType.GetOrAdd(type, static t => Find(t));

    private static Hooks Find(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(Behaviour.Update))) hooks |= Hooks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) hooks |= Hooks.LateUpdate;
        return hooks;
    }

    /// <summary>True when a class between <paramref name="type"/> and <see cref="Behaviour"/> overrides the callback.</summary>
    // Behaviour keeps the methods of every class derived from it through its annotation, so the classes walked
    // here (all of them between the behaviour's class and Behaviour) still have their callbacks in a trimmed build.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every class walked derives from Behaviour, which keeps its methods.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class walked derives from Behaviour, which keeps its methods.")]
    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && m.GetParameters().Length == 0 && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
        return false;
    }
}
