/*
 * Looks up the lighting and fog uniforms of one shader once, then writes values to them on
 * request. Set writes the scene's lights, ambient colour, eye and fog, while SetLit alone writes
 * the lit switch, so neither call replaces the other. The values stay in the shader program until
 * written again.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = PyramidRally.Engine.Color;

namespace PyramidRally.Desktop.Rendering;

/// <summary>The lighting and fog uniforms of a shader that uses the lit surface fragment stage.</summary>
internal sealed class LightingUniforms
{
    private readonly Shader m_shader;
    /// <summary>
    /// GetShaderLocation gives -1 for a uniform the shader lacks, and OpenGL ignores writes to that
    /// location.
    /// </summary>
    private readonly int m_locLit, m_locAmbient, m_locDir0, m_locCol0, m_locDir1, m_locCol1, m_locEye, m_locFogColor, m_locFog;

    public LightingUniforms(Shader shader)
    {
        m_shader = shader;
        m_locLit = GetShaderLocation(shader, "uLit");
        m_locAmbient = GetShaderLocation(shader, "uAmbient");
        m_locDir0 = GetShaderLocation(shader, "uLightDir0");
        m_locCol0 = GetShaderLocation(shader, "uLightColor0");
        m_locDir1 = GetShaderLocation(shader, "uLightDir1");
        m_locCol1 = GetShaderLocation(shader, "uLightColor1");
        m_locEye = GetShaderLocation(shader, "uEye");
        m_locFogColor = GetShaderLocation(shader, "uFogColor");
        m_locFog = GetShaderLocation(shader, "uFog");
    }

    public void SetLit(bool lit) => SetShaderValue(m_shader, m_locLit, lit ? 1f : 0f, ShaderUniformDataType.Float);

    public void Set(IReadOnlyList<DirectionalLight> lights, EColor ambient, EColor horizon, Vector3 eye, float far)
    {
        // Only the first two lights count. A missing one gets a black colour, so it adds no light,
        // and a downward direction that keeps the vector at unit length.
        var d0 = lights.Count > 0 ? lights[0].Direction : new Vector3(0, -1, 0);
        var c0 = lights.Count > 0 ? lights[0].Color : Vector3.Zero;
        var d1 = lights.Count > 1 ? lights[1].Direction : new Vector3(0, -1, 0);
        var c1 = lights.Count > 1 ? lights[1].Color : Vector3.Zero;
        SetShaderValue(m_shader, m_locAmbient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        SetShaderValue(m_shader, m_locDir0, d0, ShaderUniformDataType.Vec3);
        SetShaderValue(m_shader, m_locCol0, c0, ShaderUniformDataType.Vec3);
        SetShaderValue(m_shader, m_locDir1, d1, ShaderUniformDataType.Vec3);
        SetShaderValue(m_shader, m_locCol1, c1, ShaderUniformDataType.Vec3);
        SetShaderValue(m_shader, m_locEye, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(m_shader, m_locFogColor, new Vector3(horizon.R, horizon.G, horizon.B), ShaderUniformDataType.Vec3);
        // Fog distances follow the far plane but stop at 260: far = 100 gives the pair 30 and 100,
        // far = 1000 gives 78 and 260.
        var fogEnd = MathF.Min(far, 260f);
        SetShaderValue(m_shader, m_locFog, new Vector2(fogEnd * 0.3f, fogEnd), ShaderUniformDataType.Vec2);
    }
}
