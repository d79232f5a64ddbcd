using PyramidRally.Engine;

namespace PyramidRally.Desktop.Rendering;

// ---------------------------------------------------------------------------------------------------------------
// HOOK: particle systems. The engine's ParticleSystem is not on this branch yet; until it is, no component counts
// as one and the particle pass draws nothing. When it lands, IsParticleSystem becomes `c is ParticleSystem`
// and Fill copies its live particles (position, size, colour) and material.
// ---------------------------------------------------------------------------------------------------------------

/// <summary>One particle as the billboard pass draws it.</summary>
public readonly record struct BillboardParticle(System.Numerics.Vector3 Position, float Size, Color Color);

public static class ParticleHook
{
    public static bool IsParticleSystem(Component c) => false;

    /// <summary>Copies a particle system's live particles into <paramref name="into"/> and gives its material.</summary>
    public static Material? Fill(Component system, List<BillboardParticle> into)
    {
        into.Clear();
        return null;
    }
}
