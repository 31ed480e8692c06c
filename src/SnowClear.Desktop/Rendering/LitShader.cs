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
    // Lit per vertex: the models are low-poly and flat-shaded, so the picture is the same while a
    // software rasteriser carries 9 values across each triangle instead of 12 and shades a pixel
    // with a multiply. Fog stays per pixel: a distance carried across a large ground triangle
    // would come out short in its middle.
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
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 eyePosition;
        out vec2 fragTexCoord;
        out vec4 fragShade;
        out vec3 fragToEye;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // Sky light from above, a little bounce from the snow below.
            float hemi = 0.7 + 0.3 * n.y;
            vec4 base = colDiffuse * vertexColor;
            fragShade = vec4(base.rgb * (ambientColor * hemi + lightColor * diffuse), base.a);
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragToEye = eyePosition - position;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragShade;
        in vec3 fragToEye;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform float invGamma;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float fragDistance = length(fragToEye);
            float fog = 0.0;
            if (fogParams.x > 1.5) {
                float k = fogParams.y * fragDistance;
                fog = 1.0 - exp(-k * k);
            } else if (fogParams.x > 0.5) {
                fog = clamp((fragDistance - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
            }
            finalColor = vec4(mix(texel.rgb * fragShade.rgb, fogColor, fog), texel.a * fragShade.a);
            if (invGamma != 1.0) {
                finalColor.rgb = pow(max(finalColor.rgb, vec3(0.0)), vec3(invGamma));
            }
        }
        """;

    private readonly int _texTransform;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _eyePosition;
    private readonly int _fogColor;
    private readonly int _fogParams;
    private readonly int _invGamma;
    private readonly int _mvp;
    private readonly int _model;
    private readonly int _normal;
    private readonly int _colour;

    // What the last draw left bound, so unchanged uniforms and textures are not sent again.
    private Matrix4x4 _viewProjection;
    private Vector4 _lastColour;
    private Vector4 _lastTexTransform;
    private uint _lastTexture;
    private bool _drawing;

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
        _invGamma = Raylib.GetShaderLocation(Shader, "invGamma");
        _mvp = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _model = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _normal = Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        _colour = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        SetTextureTransform(Vector2.Zero, Vector2.One);
    }

    public Shader Shader { get; }

    /// <summary>Told of every draw, to hand finished work to a software rasteriser's threads.</summary>
    public RasterHandOff HandOff { get; set; } = RasterHandOff.Off;

    public void SetTextureTransform(Vector2 offset, Vector2 scale)
    {
        var v = new Vector4(offset.X, offset.Y, scale.X, scale.Y);
        Raylib.SetShaderValue(Shader, _texTransform, &v, ShaderUniformDataType.Vec4);
    }

    /// <summary>Per-frame values, all in the renderer's (mirrored) space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector4 fogParams, float gamma = 1f)
    {
        float invGamma = Brightness.Exponent(gamma);
        Raylib.SetShaderValue(Shader, _invGamma, &invGamma, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _lightDirection, &lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, &lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _eyePosition, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogParams, &fogParams, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Binds the shader for a run of <see cref="Draw"/> calls under the current 3D camera. raylib's
    /// DrawMesh rebinds the program, every uniform and the texture and computes a normal matrix per
    /// call; here the program stays bound and only what changed between draws is sent.
    /// </summary>
    public void Begin()
    {
        // Whatever the immediate-mode batch holds goes first, under its own state.
        Rlgl.DrawRenderBatchActive();
        // raylib's matrices are the transposes of System.Numerics' row-vector ones.
        _viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(Shader.Id);
        int sampler = Shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (sampler >= 0)
        {
            int unit = 0;
            Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        _lastTexture = uint.MaxValue;
        _lastColour = new Vector4(float.NaN);
        _lastTexTransform = new Vector4(float.NaN);
        _drawing = true;
    }

    /// <summary>
    /// One indexed mesh at <paramref name="world"/> (row-vector form, already in the renderer's
    /// mirrored space), tinted by <paramref name="colour"/> and textured by <paramref name="texture"/>.
    /// </summary>
    public void Draw(in Raylib_cs.Mesh mesh, in Matrix4x4 world, Vector4 colour, uint texture, Vector4 texTransform)
        => Draw(mesh, mesh.TriangleCount * 3, world, colour, texture, texTransform);

    /// <summary>The first <paramref name="indexCount"/> indices of a mesh (a terrain chunk drawn coarser).</summary>
    public void Draw(in Raylib_cs.Mesh mesh, int indexCount, in Matrix4x4 world, Vector4 colour, uint texture, Vector4 texTransform)
    {
        if (!_drawing)
        {
            throw new InvalidOperationException("LitShader.Draw outside Begin/End.");
        }
        if (texture != _lastTexture)
        {
            Rlgl.EnableTexture(texture);
            _lastTexture = texture;
        }
        if (colour != _lastColour && _colour >= 0)
        {
            Rlgl.SetUniform(_colour, &colour, (int)ShaderUniformDataType.Vec4, 1);
            _lastColour = colour;
        }
        if (texTransform != _lastTexTransform)
        {
            Rlgl.SetUniform(_texTransform, &texTransform, (int)ShaderUniformDataType.Vec4, 1);
            _lastTexTransform = texTransform;
        }
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(world * _viewProjection));
        Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(world));
        if (_normal >= 0)
        {
            // raylib's normal matrix is transpose(inverse(model)) of its own (transposed) matrix,
            // which is plainly the inverse of ours.
            Rlgl.SetUniformMatrix(_normal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        HandOff.Drew();
    }

    /// <summary>Unbinds what <see cref="Begin"/> and the draws bound, so raylib's own drawing finds its state.</summary>
    public void End()
    {
        if (!_drawing)
        {
            return;
        }
        _drawing = false;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
