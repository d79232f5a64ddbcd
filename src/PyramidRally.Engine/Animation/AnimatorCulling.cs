using System.Numerics;

namespace PyramidRally.Engine.Animation;

/// <summary>
/// A per-frame snapshot of the 3D cameras' views, so that many animators can ask cheaply whether they are seen.
/// With no 3D camera at all everything counts as seen. Each engine has its own.
/// </summary>
internal sealed class AnimatorCulling
{
    private const int MaxCameras = 8;

    private struct View
    {
        public Vector3 Position, Forward, Right, Up;
        public float TanX, TanY, Far;
        // How much a radius widens each side, measured across the slanted side planes.
        public float SlantX, SlantY;
    }

    private readonly Engine m_engine;
    private readonly View[] m_views = new View[MaxCameras];
    private int m_count;
    private int m_frame = -1;

    public AnimatorCulling(Engine engine) => m_engine = engine;

    public bool IsVisible(Vector3 center, float radius) => PoseInterval(center, radius) > 0;

    /// <summary>
    /// How often to pose an object of this size: 0 when no camera sees it, else every frame, every 2nd or every
    /// 4th, as it grows small in the nearest view (a far figure a few dozen pixels tall moves smoothly enough at
    /// 15 poses a second).
    /// </summary>
    public int PoseInterval(Vector3 center, float radius)
    {
        // Asked by every animator every frame: the views are taken once per frame, the check inline.
        if (m_frame != m_engine.Clock.FrameCount) Refresh();
        if (m_count == 0) return 1;
        var best = 0;
        for (var i = 0; i < m_count; i++)
        {
            ref var v = ref m_views[i];
            var d = center - v.Position;
            var z = Vector3.Dot(d, v.Forward);
            if (z < -radius || z > v.Far + radius) continue;
            var zz = MathF.Max(z, 0f);
            // Widen each side by the radius measured across the slanted side plane.
            if (MathF.Abs(Vector3.Dot(d, v.Right)) > zz * v.TanX + radius * v.SlantX) continue;
            if (MathF.Abs(Vector3.Dot(d, v.Up)) > zz * v.TanY + radius * v.SlantY) continue;
            // The share of the view's height the object covers.
            var share = radius / MathF.Max(zz * v.TanY, 1e-4f);
            var interval = share >= NearShare ? 1 : share >= MiddleShare ? 2 : 4;
            if (best == 0 || interval < best) best = interval;
        }
        return best;
    }

    private const float NearShare = 0.07f, MiddleShare = 0.035f;

    private void Refresh()
    {
        var engine = m_engine;
        var frame = engine.Clock.FrameCount;
        if (frame == m_frame) return;
        m_frame = frame;
        m_count = 0;
        var cameras = engine.Cameras;
        for (var i = 0; i < cameras.Count && m_count < MaxCameras; i++)
        {
            var cam = cameras[i];
            if (cam.InterfaceOnly || !cam.IsActiveAndEnabled) continue;
            var t = cam.Transform;
            var rot = t.Rotation;
            var tanY = SimMath.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
            var tanX = tanY * cam.Aspect;
            m_views[m_count++] = new View
            {
                Position = t.Position,
                Forward = Vector3.Transform(Vector3.UnitZ, rot),
                Right = Vector3.Transform(Vector3.UnitX, rot),
                Up = Vector3.Transform(Vector3.UnitY, rot),
                TanY = tanY,
                TanX = tanX,
                SlantX = MathF.Sqrt(1f + tanX * tanX),
                SlantY = MathF.Sqrt(1f + tanY * tanY),
                Far = cam.FarClip,
            };
        }
    }
}
