namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// The parts of a scene's drawing, so that one can be left out to measure what it costs (the window benchmark draws
/// the same scene with and without a part, taking turns). A player's frame draws every part.
/// </summary>
[Flags]
public enum DrawParts
{
    None = 0,
    /// <summary>The sky's gradient.</summary>
    Sky = 1,
    /// <summary>Opaque surfaces other than the dancers' bodies: the floor, the buildings, pick-ups and what dancers hold.</summary>
    Opaque = 2,
    /// <summary>The dancers' meshes.</summary>
    Dancers = 4,
    /// <summary>The far dancers' cut-outs.</summary>
    CutOuts = 8,
    /// <summary>The soft shadows on the ground.</summary>
    Shadows = 16,
    /// <summary>See-through and additive surfaces (glows, rings, fading buildings).</summary>
    Blended = 32,
    /// <summary>Particles.</summary>
    Particles = 64,
    /// <summary>What the dancers drawn as meshes hold (pompoms).</summary>
    Held = 128,
    All = Sky | Opaque | Dancers | CutOuts | Shadows | Blended | Particles | Held,
}
