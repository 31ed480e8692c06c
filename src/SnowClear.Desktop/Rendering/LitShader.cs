using System.Numerics;
using Raylib_cs;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// The one shader the world is drawn with: vertex colour × material colour × texture, lit by one
/// directional light and ambient light (brighter from above), then fogged by distance.
/// Kept to GLSL 330 so Mesa's software GL runs it.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 eyePosition;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) { n = -n; }
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // Sky light from above, a little bounce from the snow below.
            float hemi = 0.7 + 0.3 * n.y;
            vec3 lit = base.rgb * (ambientColor * hemi + lightColor * diffuse);
            float d = length(eyePosition - fragPosition);
            float fog = 0.0;
            if (fogParams.x > 1.5) {
                float k = fogParams.y * d;
                fog = 1.0 - exp(-k * k);
            } else if (fogParams.x > 0.5) {
                fog = clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
            }
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    private readonly int _texTransform;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _eyePosition;
    private readonly int _fogColor;
    private readonly int _fogParams;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lighting shader did not compile on this OpenGL driver.");
        }
        _texTransform = Raylib.GetShaderLocation(Shader, "texTransform");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _eyePosition = Raylib.GetShaderLocation(Shader, "eyePosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        SetTextureTransform(Vector2.Zero, Vector2.One);
    }

    public Shader Shader { get; }

    public void SetTextureTransform(Vector2 offset, Vector2 scale)
    {
        var v = new Vector4(offset.X, offset.Y, scale.X, scale.Y);
        Raylib.SetShaderValue(Shader, _texTransform, &v, ShaderUniformDataType.Vec4);
    }

    /// <summary>Per-frame values, all in the renderer's (mirrored) space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector4 fogParams)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, &lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, &lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _eyePosition, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogParams, &fogParams, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
