namespace PyramidRally.Desktop.Rendering;

/// <summary>GLSL 3.30 sources: instanced surfaces (lit or not, colour per instance) and camera-facing particles.</summary>
internal static class Shaders
{
    // The instance matrix carries the instance colour in its bottom row (always 0 0 0 1 for a placement).
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(m) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    // Dancers: each vertex belongs to a body part (vertexTexCoord2.x) and to a copy of the model (vertexTexCoord2.y;
    // a lower level's mesh holds uCopies of them, one dancer each, see ModelCopies); the dancer's row of the bone
    // texture holds its tint and, per part, the first three rows of the part's world matrix.
    private const string Skinning = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform sampler2D uBones;
        uniform int uRowBase;
        uniform int uCopies;
        vec3 skin(out vec3 normal, out vec4 tint)
        {
            int row = uRowBase + gl_InstanceID * uCopies + int(vertexTexCoord2.y + 0.5);
            int texel = 1 + int(vertexTexCoord2.x + 0.5) * 3;
            vec4 r0 = texelFetch(uBones, ivec2(texel, row), 0);
            vec4 r1 = texelFetch(uBones, ivec2(texel + 1, row), 0);
            vec4 r2 = texelFetch(uBones, ivec2(texel + 2, row), 0);
            tint = texelFetch(uBones, ivec2(0, row), 0);
            vec4 p = vec4(vertexPosition, 1.0);
            normal = vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal));
            return vec3(dot(r0, p), dot(r1, p), dot(r2, p));
        }
        """;

    public const string DancerVertex = """
        #version 330
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragTint;
        """ + Skinning + """
        void main()
        {
            vec3 world = skin(fragNormal, fragTint);
            fragPosition = world;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    // Dancers at the lower levels of detail, a few dozen pixels tall: skinned as above, but lit at the vertices
    // (the same light, rim and fog as the surface stage, worked out once per vertex instead of once per pixel).
    public const string DancerVertexLit = """
        #version 330
        out vec2 fragTexCoord;
        out vec4 fragTint;
        out vec3 fragLight;
        out vec2 fragRimFog;
        """ + Skinning + LightTerms + """
        void main()
        {
            vec3 n;
            vec3 world = skin(n, fragTint);
            fragTexCoord = vertexTexCoord;
            fragLight = lightTerms(normalize(n), world, fragRimFog);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string DancerFragmentVertexLit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragTint;
        in vec3 fragLight;
        in vec2 fragRimFog;
        uniform sampler2D texture0;
        uniform vec3 uFogColor;
        out vec4 finalColor;
        """ + Finish + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragTint;
            finalColor = vec4(finish(c.rgb * fragLight + vec3(fragRimFog.x), fragRimFog.y), c.a);
        }
        """;

    // Cut-outs: a quad turned to the camera (uRight and uUp carry the picture's size), standing where the row
    // says, showing the row's picture of the atlas (CutOuts.Angles across, CutOuts.Poses up; the pictures' colours
    // in the atlas's lower half, their normals in the upper), cut down to uRects' rectangle of that picture. The
    // row's ground axes turn the normals into the world.
    public const string CutOutVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform sampler2D uRows;
        uniform int uRowBase;
        uniform vec3 uRight;
        uniform vec3 uUp;
        uniform vec4 uRects[32];
        out vec2 fragTexCoord;
        out vec3 fragPosition;
        out vec4 fragAxes;
        void main()
        {
            int row = uRowBase + gl_InstanceID;
            vec4 a = texelFetch(uRows, ivec2(0, row), 0);
            vec4 axes = texelFetch(uRows, ivec2(1, row), 0);
            vec4 b = texelFetch(uRows, ivec2(2, row), 0);
            float s = a.w;
            int picture = int(b.x + 0.5);
            // The quad covers only the part of its box the picture's dancer covers (the rest is clear).
            vec4 rect = uRects[picture];
            vec2 t = mix(rect.xy, rect.zw, vertexTexCoord);
            vec3 centre = a.xyz + vec3(0.0, 1.05 * s, 0.0);
            vec3 world = centre + (uRight * (t.x - 0.5) + uUp * (t.y - 0.5)) * s;
            vec2 cell = vec2(float(picture % 8), float(picture / 8));
            fragTexCoord = (cell + t) / vec2(8.0, 8.0);
            fragPosition = world;
            fragAxes = axes;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    // The dancers' lighting (the surface stage below), shared by the meshes and the cut-outs so both light alike:
    // the light falling on a face and its rim and fog (lightTerms), then the colour finished from them (finish).
    private const string LightTerms = """
        uniform vec3 uAmbient;
        uniform vec3 uLightDir0;
        uniform vec3 uLightColor0;
        uniform vec3 uLightDir1;
        uniform vec3 uLightColor1;
        uniform vec3 uEye;
        uniform vec2 uFog;
        vec3 lightTerms(vec3 n, vec3 position, out vec2 rimFog)
        {
            vec3 toEye = normalize(uEye - position);
            // Faces are drawn from both sides: light the side the camera sees.
            if (dot(n, toEye) < 0.0) n = -n;
            float d0 = max(dot(n, -uLightDir0), 0.0);
            float d1 = max(dot(n, -uLightDir1), 0.0);
            // Sky-lit ambient: brighter on faces turned up.
            vec3 ambient = uAmbient * (0.82 + 0.18 * n.y);
            // A soft rim keeps shapes readable against the ground.
            rimFog.x = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
            float dist = length(position - uEye);
            rimFog.y = clamp((dist - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
            return (ambient + uLightColor0 * d0 + uLightColor1 * d1) * 0.86;
        }
        """;

    private const string Finish = """
        vec3 finish(vec3 rgb, float fog)
        {
            // A soft shoulder instead of clipping: bright lit faces keep their texture.
            vec3 over = max(rgb - vec3(0.78), vec3(0.0));
            rgb = min(rgb, vec3(0.78)) + 0.22 * (vec3(1.0) - exp(-over / 0.22));
            return mix(rgb, uFogColor, fog * fog);
        }
        """;

    private const string Lighting = LightTerms + """

        uniform vec3 uFogColor;
        """ + Finish + """

        vec3 lightSurface(vec3 rgb, vec3 n, vec3 position)
        {
            vec2 rimFog;
            vec3 light = lightTerms(n, position, rimFog);
            return finish(rgb * light + vec3(rimFog.x), rimFog.y);
        }
        """;

    public const string CutOutFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragPosition;
        in vec4 fragAxes;
        uniform sampler2D texture0;
        out vec4 finalColor;
        """ + Lighting + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            if (c.a < 0.5) discard;
            vec4 e = texture(texture0, fragTexCoord + vec2(0.0, 0.5));
            // The pictures' edges were blended with a clear background: undo the darkening.
            vec3 rgb = c.rgb / c.a;
            vec3 local = e.rgb / max(e.a, 0.001) * 2.0 - 1.0;
            // Dancer space (x right, y up, z forward) into the world by the dancer's turn on the ground.
            vec3 n = normalize(vec3(fragAxes.x * local.x + fragAxes.z * local.z, local.y, fragAxes.y * local.x + fragAxes.w * local.z));
            finalColor = vec4(lightSurface(rgb, n, fragPosition), 1.0);
        }
        """;

    // The pictures of the cut-outs: a dancer's colour unlit (uMode 0) or its normal in the dancer's own space,
    // turned to the picture's camera and packed into 0..1 (uMode 1).
    public const string PictureFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform int uMode;
        uniform vec3 uViewDir;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragTint;
            if (uMode == 0) { finalColor = vec4(c.rgb, 1.0); return; }
            vec3 n = normalize(fragNormal);
            if (dot(n, uViewDir) > 0.0) n = -n;
            finalColor = vec4(n * 0.5 + 0.5, 1.0);
        }
        """;

    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform float uLit;
        out vec4 finalColor;
        """ + Lighting + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragTint;
            vec3 rgb = c.rgb;
            if (uLit > 0.5) rgb = lightSurface(rgb, normalize(fragNormal), fragPosition);
            finalColor = vec4(rgb, c.a);
        }
        """;

    // Particles: a unit quad turned to the camera, placed and sized by the instance matrix.
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragTint;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragTint;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragTint;
        }
        """;
}
