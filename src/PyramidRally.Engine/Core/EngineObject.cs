using System.Diagnostics.CodeAnalysis;

namespace PyramidRally.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    internal bool m_gone;

    /// <summary>True once the object was destroyed; a held reference then reads as gone.</summary>
    public bool IsGone => m_gone;

    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.m_gone;

    /// <summary>Destroys the object at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.m_gone) return;
        OwnerOf(obj).ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys the object at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.m_gone) return;
        OwnerOf(obj).DestroyNow(obj);
    }

    private static Engine OwnerOf(EngineObject obj) => obj switch
    {
        GameObject go => go.Engine,
        Component c => c.Engine,
        _ => Engine.Current,
    };

    /// <summary>Builds a template's object tree under <paramref name="parent"/> (keeping the template's local placement).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
    {
        var go = template.Build();
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Builds a template's object tree at a world position and rotation.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        var go = template.Build();
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go;
    }

    /// <summary>Copies a live object tree (components included) under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var copy = GameObject.CloneTree(original, null);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        return copy;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe "still exists" check.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.m_gone;
}
