using System.Numerics;

namespace PyramidRally.Engine;

/// <summary>A perspective camera. The one tagged "MainCamera" is the main camera.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.55f, 0.8f, 0.98f);
    /// <summary>Draw order between cameras: higher draws later (on top).</summary>
    public float Depth { get; set; }
    /// <summary>An interface camera draws nothing of the 3D scene.</summary>
    public bool InterfaceOnly { get; set; }

    protected internal override bool WantsUpdate => false;

    /// <summary>The first enabled, active camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            var engine = Engine.Current;
            var cached = engine.MainCameraCache;
            if (cached is not null && cached.IsActiveAndEnabled && cached.GameObject.Tag == "MainCamera") return cached;
            foreach (var go in Engine.Current.FindAllWithTag("MainCamera"))
            {
                var cam = go.GetComponent<Camera>();
                if (cam is not null && cam.IsActiveAndEnabled)
                {
                    engine.MainCameraCache = cam;
                    return cam;
                }
            }
            return null;
        }
    }

    public float Aspect => Engine.Host.ScreenHeight == 0 ? 1f : Engine.Host.ScreenWidth / (float)Engine.Host.ScreenHeight;

    /// <summary>
    /// A world-space shift of the drawn view only (a shake): drawing adds it, while the transform, the game's
    /// queries and the screen mapping of the game go on seeing the camera where the game put it.
    /// </summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>Where the view is drawn from: the camera's position plus <see cref="ViewOffset"/>.</summary>
    public Vector3 ViewPosition => Transform.Position + ViewOffset;

    /// <summary>World to the drawn view's space: as <see cref="WorldToCamera"/>, from <see cref="ViewPosition"/>.</summary>
    public Matrix4x4 WorldToView => WorldToCamera * Matrix4x4.CreateTranslation(Vector3.TransformNormal(-ViewOffset, WorldToCamera));

    /// <summary>World to camera space (x right, y up, z forward), ignoring scale.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            // Asked for every label, arrow and crown each frame: the inverse is kept while the camera's placement
            // is the same to the bit.
            var rotation = Transform.Rotation;
            var position = Transform.Position;
            if (m_inverseValid && SameBits(rotation, m_inverseOf.Rotation) && SameBits(position, m_inverseOf.Position)) return m_inverse;
            var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            Matrix4x4.Invert(m, out var inv);
            m_inverse = inv;
            m_inverseOf = (rotation, position);
            m_inverseValid = true;
            return inv;
        }
    }

    private Matrix4x4 m_inverse;
    private (Quaternion Rotation, Vector3 Position) m_inverseOf;
    private bool m_inverseValid;
    private float m_tanOf = float.NaN;
    private float m_tan;

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(Quaternion a, Quaternion b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    /// <summary>The tangent of half the field of view, kept while the field of view stays the same.</summary>
    private float HalfViewTan
    {
        get
        {
            var fov = FieldOfView;
            if (SameBits(fov, m_tanOf)) return m_tan;
            m_tan = SimMath.Tan(fov * MathUtil.Deg2Rad * 0.5f);
            m_tanOf = fov;
            return m_tan;
        }
    }

    /// <summary>Screen pixels with (0, 0) at the bottom left and z the depth along the view; behind the camera z is negative.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCamera);
        var tan = HalfViewTan;
        var depth = p.Z;
        var d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = p.X / (d * tan * Aspect);
        var ndcY = p.Y / (d * tan);
        return new Vector3((ndcX + 1f) * 0.5f * Engine.Host.ScreenWidth, (ndcY + 1f) * 0.5f * Engine.Host.ScreenHeight, depth);
    }

    /// <summary>The ray from the camera through a screen pixel (bottom-left origin).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var tan = HalfViewTan;
        var ndcX = screen.X / Math.Max(1, Engine.Host.ScreenWidth) * 2f - 1f;
        var ndcY = screen.Y / Math.Max(1, Engine.Host.ScreenHeight) * 2f - 1f;
        var dirCam = Vector3.Normalize(new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f));
        return (Transform.Position, Vector3.Transform(dirCam, Transform.Rotation));
    }
}

/// <summary>A directional light (the sun) with the scene's ambient light.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    protected internal override bool WantsUpdate => false;
}

/// <summary>Scene-wide look: ambient light and sky.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);
    public Color Sky { get; set; } = new(0.55f, 0.8f, 0.98f);
    public Color SkyHorizon { get; set; } = new(0.9f, 0.95f, 1f);
}
