using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace PyramidRally.Engine;

/// <summary>
/// Asks the processor to start loading an object into its cache while other work goes on. The frame's long walks
/// (every behaviour, every collider) meet objects scattered over the heap, each a wait for memory when met cold: a
/// walk asks for the objects a few places ahead of the one it works on. A hint only: nothing it does changes a result,
/// and where the processor has no such instruction it does nothing.
/// </summary>
internal static class CachePrefetch
{
    private const int Line = 64;

    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="o"/> (1 to 4).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Ask(object? o, int lines)
    {
        if (!Sse.IsSupported || o is null) return;
        // The object's address, read at this moment: were it moved meanwhile, the hint would only be wasted.
        var p = (byte*)Unsafe.AsPointer(ref Unsafe.As<Bytes>(o).First);
        Sse.Prefetch0(p);
        if (lines > 1) Sse.Prefetch0(p + Line);
        if (lines > 2) Sse.Prefetch0(p + 2 * Line);
        if (lines > 3) Sse.Prefetch0(p + 3 * Line);
    }

    /// <summary>Stands for any object: its first field is where the object's own data begins.</summary>
    private sealed class Bytes
    {
#pragma warning disable CS0649 // never written: only its place is taken
        public byte First;
#pragma warning restore CS0649
    }
}
