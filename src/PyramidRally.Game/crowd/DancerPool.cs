using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;

namespace PyramidRally.Game;

/// <summary>
/// Dancers kept for the arena's top-up: a dancer of a collapsed group that has run off is retired here instead
/// of destroyed, made as new, and handed out as the next free dancer. Retiring and reviving keep the world's
/// order as destroying and building would (see <see cref="Engine.ScheduleRetire"/>), and nothing here draws
/// from a random source, so a seeded match plays the same.
/// </summary>
public sealed class DancerPool
{
    /// <summary>Dancers kept at most; past that a retired dancer is destroyed.</summary>
    public const int Capacity = 256;

    private readonly Stack<GameObject> m_free = new();
    private readonly Action<GameObject> m_onRetired;
    private Material? m_builtMaterial;

    public DancerPool() => m_onRetired = Keep;

    /// <summary>Dancers waiting to be handed out.</summary>
    public int Count => m_free.Count;

    /// <summary>Retires the dancer where <c>Destroy(dancer, delay)</c> would have destroyed it.</summary>
    public void RetireLater(GameObject dancer, float delay) => dancer.Engine.ScheduleRetire(dancer, delay, m_onRetired);

    /// <summary>
    /// Builds <paramref name="count"/> dancers into the pool at once (when a match starts), so that the groups'
    /// growth over the match takes kept dancers instead of building new ones frame by frame.
    /// </summary>
    public void Prewarm(int count)
    {
        var template = Resources.Load<Template>(DancerContent.DancerPath)!;
        for (var i = 0; i < count && m_free.Count < Capacity; i++)
        {
            var go = EngineObject.Instantiate(template);
            go.Engine.RetireNow(go);
            Keep(go);
        }
    }

    /// <summary>The dancer retired last, made as new and placed under <paramref name="parent"/>; null when none waits.</summary>
    public GameObject? Take(Transform? parent)
    {
        if (!m_free.TryPop(out var go)) return null;
        go.Engine.Revive(go, parent);
        return go;
    }

    private void Keep(GameObject go)
    {
        if (m_free.Count >= Capacity)
        {
            EngineObject.DestroyImmediate(go);
            return;
        }
        m_builtMaterial ??= DancerTemplate.BodyMaterial(Resources.Load<Texture2D>(DancerOutfits.Folder + "Npc"));
        DancerTemplate.ResetForReuse(go, m_builtMaterial);
        m_free.Push(go);
    }
}
