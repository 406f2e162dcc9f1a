using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The one surface shader: a directional light and ambient light, the scene's linear fog, the
/// material colour and texture, and vertex colours used as a tint or as a ground-layer mask (or
/// that mask read from a second texture, the paint mask).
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

    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec2 texScale;
        uniform int lit;
        uniform int vertexMode;
        uniform vec4 layers[4];
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord * texScale);
            vec4 base = colDiffuse * tex;
            if (vertexMode == 1) base *= fragColor;
            else if (vertexMode >= 2)
            {
                // Ground layers: weights from the vertex colours, or from the paint mask (texture1).
                vec4 m = vertexMode == 3 ? texture(texture1, fragTexCoord) : fragColor;
                float sum = m.r + m.g + m.b + m.a;
                vec3 layered = (layers[0].rgb * m.r + layers[1].rgb * m.g + layers[2].rgb * m.b + layers[3].rgb * m.a) / max(sum, 1.0);
                base.rgb = mix(base.rgb, layered * tex.rgb, clamp(sum, 0.0, 1.0));
            }
            vec3 rgb = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                // The Z mirror turns the engine's front faces into GL back faces; a double-sided
                // surface seen from its other side is the one GL calls front, so its normal flips.
                if (gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                rgb = base.rgb * (ambient + lightColor * diffuse);
            }
            if (fogOn == 1)
            {
                float d = length(fragPosition - viewPos);
                float f = fogEnd > fogStart ? clamp((d - fogStart) / (fogEnd - fogStart), 0.0, 1.0) : (d >= fogEnd ? 1.0 : 0.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    public Shader Shader { get; }
    readonly int texScale, lit, vertexMode, layers, lightDir, lightColor, ambient, viewPos, fogOn, fogColor, fogStart, fogEnd;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        texScale = Raylib.GetShaderLocation(Shader, "texScale");
        lit = Raylib.GetShaderLocation(Shader, "lit");
        vertexMode = Raylib.GetShaderLocation(Shader, "vertexMode");
        layers = Raylib.GetShaderLocation(Shader, "layers");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        fogOn = Raylib.GetShaderLocation(Shader, "fogOn");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogStart = Raylib.GetShaderLocation(Shader, "fogStart");
        fogEnd = Raylib.GetShaderLocation(Shader, "fogEnd");
    }

    public bool IsValid => Shader.Id > 0;

    public void SetScene(Vector3 lightDirection, Vector3 light, Vector3 ambientLight, Vector3 cameraPosition, bool fog, Vector3 fogRgb, float start, float end)
    {
        Raylib.SetShaderValue(Shader, lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, ambientLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPos, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogOn, fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, fogColor, fogRgb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogStart, start, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, fogEnd, end, ShaderUniformDataType.Float);
    }

    public unsafe void SetMaterial(Furrow.Engine.Material m)
    {
        Raylib.SetShaderValue(Shader, texScale, m.TextureScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, lit, m.Lit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, vertexMode, (int)m.VertexColors, ShaderUniformDataType.Int);
        Span<Vector4> l = stackalloc Vector4[4];
        for (int i = 0; i < 4; i++) l[i] = m.LayerColors[i];
        fixed (Vector4* p = l) Raylib.SetShaderValueV(Shader, layers, p, ShaderUniformDataType.Vec4, 4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
