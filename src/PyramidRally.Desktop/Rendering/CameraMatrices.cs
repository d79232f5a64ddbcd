using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// The view and projection of a camera for OpenGL. The engine's space is x right, y up, z forward; OpenGL's camera
/// looks down its negative z, so the view mirrors z. All matrices here are System.Numerics row-vector matrices
/// (clip = world point * ViewProjection); <see cref="ToRaylib"/> gives the column-vector form raylib takes.
/// </summary>
public readonly struct CameraMatrices
{
    public CameraMatrices(Matrix4x4 worldToCamera, Vector3 position, float fieldOfView, float aspect, float near, float far)
    {
        View = worldToCamera * Matrix4x4.CreateScale(1, 1, -1);
        Projection = Perspective(fieldOfView, aspect, near, far);
        ViewProjection = View * Projection;
        Position = position;
    }

    public static CameraMatrices For(Camera camera, float aspect) =>
        new(camera.WorldToView, camera.ViewPosition, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }
    public Vector3 Position { get; }

    /// <summary>OpenGL's perspective (depth -1 at the near plane, 1 at the far plane), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Pixels from the bottom left of a viewport of the given size, and whether the point is in front of the camera.</summary>
    public Vector2 ToViewport(Vector3 world, float width, float height, out bool inFront)
    {
        var c = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        inFront = c.W > 0;
        var w = MathF.Abs(c.W) < 1e-6f ? 1e-6f : c.W;
        return new Vector2((c.X / w + 1) * 0.5f * width, (c.Y / w + 1) * 0.5f * height);
    }

    /// <summary>raylib's matrices are the column-vector transpose of System.Numerics'.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
