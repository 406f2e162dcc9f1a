using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The surface shader: a directional light and ambient light, the scene's linear fog, the
/// material colour and texture, and vertex colours used as a tint or as a ground-layer mask (or
/// that mask read from a second texture, the paint mask, with one layer's detail from a third
/// texture laid over the ground plane), compiled once for each combination of these a material uses.
/// Lighting and fog work in the engine's world space (the model matrix is not mirrored).
/// </summary>
public sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One program per combination of the features a material uses (see Key): a software rasteriser
    // runs every branch of a shader for every pixel, so a texture read or a paint-mask blend left in
    // an untaken branch still costs its full price on each pixel it covers.
    const string Fragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform float detailScale;
        uniform vec4 colDiffuse;
        uniform vec2 texScale;
        uniform vec4 layers[4];
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 tex = texture(texture0, fragTexCoord * texScale);
        #else
            vec4 tex = vec4(1.0);
        #endif
            vec4 base = colDiffuse * tex;
        #if VERTEX_MODE == 1
            base *= fragColor;
        #elif VERTEX_MODE >= 2
            // Ground layers: weights from the vertex colours, or from the paint mask (texture1).
        #if VERTEX_MODE == 3
            vec4 m = texture(texture1, fragTexCoord);
        #else
            vec4 m = fragColor;
        #endif
            float sum = m.r + m.g + m.b + m.a;
            vec3 l0 = layers[0].rgb, l1 = layers[1].rgb, l2 = layers[2].rgb, l3 = layers[3].rgb;
        #if DETAIL_LAYER >= 0
            // One layer's detail (rows, grain), laid over the ground plane in world metres.
            vec3 detail = texture(texture2, fragPosition.xz * detailScale).rgb;
        #if DETAIL_LAYER == 0
            l0 *= detail;
        #elif DETAIL_LAYER == 1
            l1 *= detail;
        #elif DETAIL_LAYER == 2
            l2 *= detail;
        #else
            l3 *= detail;
        #endif
        #endif
            vec3 layered = (l0 * m.r + l1 * m.g + l2 * m.b + l3 * m.a) / max(sum, 1.0);
            base.rgb = mix(base.rgb, layered * tex.rgb, clamp(sum, 0.0, 1.0));
        #endif
            vec3 rgb = base.rgb;
        #if LIT
            vec3 n = normalize(fragNormal);
            // The Z mirror turns the engine's front faces into GL back faces; a double-sided
            // surface seen from its other side is the one GL calls front, so its normal flips.
            if (gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            rgb = base.rgb * (ambient + lightColor * diffuse);
        #endif
        #if FOG
            float d = length(fragPosition - viewPos);
            float f = fogEnd > fogStart ? clamp((d - fogStart) / (fogEnd - fogStart), 0.0, 1.0) : (d >= fogEnd ? 1.0 : 0.0);
            rgb = mix(rgb, fogColor, f);
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// The features of one program: a main texture, lighting, fog, the vertex-colour mode and the ground
    /// layer (0..3) a detail texture multiplies, −1 for none.
    /// </summary>
    internal readonly record struct Key(bool Textured, bool Lit, bool Fog, Furrow.Engine.VertexColorMode VertexColors, int DetailLayer = -1)
    {
        public int Index => (Textured ? 1 : 0) | (Lit ? 2 : 0) | (Fog ? 4 : 0) | ((int)VertexColors << 3) | ((DetailLayer + 1) << 5);
        public const int Count = 5 << 5;

        /// <summary>The source that <see cref="LitShader"/> compiles for this key.</summary>
        public string FragmentSource() => FormattableString.Invariant(
            $"#version 330\n#define TEXTURED {(Textured ? 1 : 0)}\n#define LIT {(Lit ? 1 : 0)}\n#define FOG {(Fog ? 1 : 0)}\n#define VERTEX_MODE {(int)VertexColors}\n#define DETAIL_LAYER {DetailLayer}\n") + Fragment;

        /// <summary>The detail layer a material's program draws: its <see cref="Furrow.Engine.Material.LayerDetail"/>'s layer in a ground-layer mode, else −1.</summary>
        public static int DetailOf(Furrow.Engine.Material m)
            => m.LayerDetail is not null && m.VertexColors >= Furrow.Engine.VertexColorMode.LayerMask ? Math.Clamp(m.LayerDetailIndex, 0, 3) : -1;
    }

    sealed class Program
    {
        public Shader Shader;
        public int TexScale, Layers, DetailScale, LightDir, LightColor, Ambient, ViewPos, FogColor, FogStart, FogEnd;
        /// <summary>The scene values last set on this program (<see cref="LitShader.sceneVersion"/>).</summary>
        public int SceneVersion = -1;
    }

    readonly Program?[] programs = new Program?[Key.Count];
    Vector3 sceneLightDir, sceneLight, sceneAmbient, sceneCamera, sceneFogColor;
    float sceneFogStart, sceneFogEnd;
    bool sceneFog;
    int sceneVersion;

    /// <summary>The plain lit program, compiled at once so a broken GL shows up at start.</summary>
    public Shader Shader { get; }

    public LitShader() => Shader = Get(new Key(false, true, false, Furrow.Engine.VertexColorMode.Off)).Shader;

    public bool IsValid => Shader.Id > 0;

    Program Get(Key key)
    {
        var p = programs[key.Index];
        if (p is not null) return p;
        var shader = Raylib.LoadShaderFromMemory(Vertex, key.FragmentSource());
        p = new Program
        {
            Shader = shader,
            TexScale = Raylib.GetShaderLocation(shader, "texScale"),
            Layers = Raylib.GetShaderLocation(shader, "layers"),
            DetailScale = Raylib.GetShaderLocation(shader, "detailScale"),
            LightDir = Raylib.GetShaderLocation(shader, "lightDir"),
            LightColor = Raylib.GetShaderLocation(shader, "lightColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogStart = Raylib.GetShaderLocation(shader, "fogStart"),
            FogEnd = Raylib.GetShaderLocation(shader, "fogEnd"),
        };
        programs[key.Index] = p;
        return p;
    }

    /// <summary>Light, fog and camera of the camera about to draw; each program takes them when it is next used.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 light, Vector3 ambientLight, Vector3 cameraPosition, bool fog, Vector3 fogRgb, float start, float end)
    {
        sceneLightDir = lightDirection;
        sceneLight = light;
        sceneAmbient = ambientLight;
        sceneCamera = cameraPosition;
        sceneFog = fog;
        sceneFogColor = fogRgb;
        sceneFogStart = start;
        sceneFogEnd = end;
        sceneVersion++;
    }

    /// <summary>The program for <paramref name="m"/> with its uniforms set; <paramref name="textured"/> says whether a main texture is bound.</summary>
    public unsafe Shader Use(Furrow.Engine.Material m, bool textured)
    {
        int detail = Key.DetailOf(m);
        var p = Get(new Key(textured, m.Lit, sceneFog, m.VertexColors, detail));
        var s = p.Shader;
        if (p.SceneVersion != sceneVersion)
        {
            p.SceneVersion = sceneVersion;
            Raylib.SetShaderValue(s, p.LightDir, sceneLightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.LightColor, sceneLight, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.Ambient, sceneAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.ViewPos, sceneCamera, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.FogColor, sceneFogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.FogStart, sceneFogStart, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, p.FogEnd, sceneFogEnd, ShaderUniformDataType.Float);
        }
        if (textured) Raylib.SetShaderValue(s, p.TexScale, m.TextureScale, ShaderUniformDataType.Vec2);
        if (m.VertexColors >= Furrow.Engine.VertexColorMode.LayerMask)
        {
            Span<Vector4> l = stackalloc Vector4[4];
            for (int i = 0; i < 4; i++) l[i] = m.LayerColors[i];
            fixed (Vector4* v = l) Raylib.SetShaderValueV(s, p.Layers, v, ShaderUniformDataType.Vec4, 4);
            if (detail >= 0) Raylib.SetShaderValue(s, p.DetailScale, m.LayerDetailScale, ShaderUniformDataType.Float);
        }
        return s;
    }

    public void Dispose()
    {
        foreach (var p in programs)
            if (p is not null) Raylib.UnloadShader(p.Shader);
        Array.Clear(programs);
    }
}
