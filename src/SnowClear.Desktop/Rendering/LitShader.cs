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
        #if SHADOWS
        uniform mat4 shadowMatrix;
        uniform vec4 shadowParams;
        out float fragSunShare;
        out vec3 fragShadow;
        #endif
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // Sky light from above, a little bounce from the snow below.
            float hemi = 0.7 + 0.3 * n.y;
            vec4 base = colDiffuse * vertexColor;
            vec3 sky = base.rgb * ambientColor * hemi;
            vec3 sunlit = base.rgb * lightColor * diffuse;
            fragShade = vec4(sky + sunlit, base.a);
        #if SHADOWS
            // How much of the light is the sun's, for the shadow map to take away: one value
            // carried across a triangle, where the sun's colour and the sky's would be six.
            fragSunShare = dot(sunlit, vec3(1.0)) / max(dot(sky + sunlit, vec3(1.0)), 0.0001);
            // The point's place in the map, pushed out along the normal so a lit face does not
            // shadow itself.
            fragShadow = vec3(shadowMatrix * vec4(position + n * shadowParams.x, 1.0));
        #endif
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragToEye = eyePosition - position;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec2 fragTexCoord;
        in vec4 fragShade;
        in vec3 fragToEye;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform float invGamma;
        out vec4 finalColor;
        #if SHADOWS
        in float fragSunShare;
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform vec4 shadowParams;
        #endif
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float fragDistance = length(fragToEye);
        #if SHADOWS
            // Only where a shadow can show: within the map's reach, on faces the sun lights (a
            // software rasteriser skips the taps for blocks of pixels that all fail).
            vec3 shade = fragShade.rgb;
            float fade = clamp((fragDistance - shadowParams.y) * shadowParams.z, 0.0, 1.0);
            if (fade < 1.0 && fragSunShare > 0.002) {
                vec3 c = fragShadow;
            #if SHADOWS > 1
                // Each tap compares four texels and blends them (the sampler's own filtering);
                // four taps a little over half a texel apart make an edge with no stairs in it.
                float t = shadowParams.w;
                float sun = 0.25 * (texture(shadowMap, c + vec3(-t, -t, 0.0)) + texture(shadowMap, c + vec3(t, -t, 0.0))
                    + texture(shadowMap, c + vec3(-t, t, 0.0)) + texture(shadowMap, c + vec3(t, t, 0.0)));
            #else
                // One tap: the sampler compares four texels and blends them.
                float sun = texture(shadowMap, c);
            #endif
                // Outside the map, and towards its far edge, the sun shines unhindered.
                vec2 edge = abs(c.xy - 0.5);
                sun = max(sun, max(fade, step(0.5, max(max(edge.x, edge.y), abs(c.z - 0.5)))));
                shade *= 1.0 - (fragSunShare * (1.0 - sun));
            }
        #else
            vec3 shade = fragShade.rgb;
        #endif
            float fog = 0.0;
            if (fogParams.x > 1.5) {
                float k = fogParams.y * fragDistance;
                fog = 1.0 - exp(-k * k);
            } else if (fogParams.x > 0.5) {
                fog = clamp((fragDistance - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
            }
            finalColor = vec4(mix(texel.rgb * shade, fogColor, fog), texel.a * fragShade.a);
            if (invGamma != 1.0) {
                finalColor.rgb = pow(max(finalColor.rgb, vec3(0.0)), vec3(invGamma));
            }
        }
        """;

    /// <summary>One compiled variant: without shadows, or with the sun's share dimmed by one or four taps of the shadow map.</summary>
    private sealed class Variant
    {
        public Variant(int shadows)
        {
            string head = "#version 330\n#define SHADOWS " + shadows.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n";
            Shader = Raylib.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
            if (!Raylib.IsShaderValid(Shader))
            {
                throw new InvalidOperationException("The lighting shader did not compile on this OpenGL driver.");
            }
            TexTransform = Raylib.GetShaderLocation(Shader, "texTransform");
            LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            AmbientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
            EyePosition = Raylib.GetShaderLocation(Shader, "eyePosition");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogParams = Raylib.GetShaderLocation(Shader, "fogParams");
            InvGamma = Raylib.GetShaderLocation(Shader, "invGamma");
            ShadowMatrix = Raylib.GetShaderLocation(Shader, "shadowMatrix");
            ShadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
            ShadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
            Mvp = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            Model = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            Normal = Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
            Colour = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            Sampler = Shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        }

        public readonly Shader Shader;
        public readonly int TexTransform, LightDirection, LightColor, AmbientColor, EyePosition, FogColor, FogParams, InvGamma;
        public readonly int ShadowMatrix, ShadowParams, ShadowMap;
        public readonly int Mvp, Model, Normal, Colour, Sampler;
    }

    private readonly Variant[] _variants;
    private Variant _v;
    private uint _shadowTexture;
    // The frame's shadowed variant (null without shadows) and how far from the eye it is needed.
    private Variant? _shadowed;
    private float _shadowReach;

    // What the last draw left bound, so unchanged uniforms and textures are not sent again.
    private Matrix4x4 _viewProjection;
    private Vector4 _lastColour;
    private Vector4 _lastTexTransform;
    private uint _lastTexture;
    private bool _drawing;

    public LitShader()
    {
        _variants = [new Variant(0), new Variant(1), new Variant(2)];
        _v = _variants[0];
        SetTextureTransform(Vector2.Zero, Vector2.One);
    }

    /// <summary>The variant without shadows, which the benches' raw-raylib loops draw with.</summary>
    public Shader Shader => _variants[0].Shader;

    /// <summary>Told of every draw, to hand finished work to a software rasteriser's threads.</summary>
    public RasterHandOff HandOff { get; set; } = RasterHandOff.Off;

    public void SetTextureTransform(Vector2 offset, Vector2 scale)
    {
        var v = new Vector4(offset.X, offset.Y, scale.X, scale.Y);
        foreach (var variant in _variants)
        {
            Raylib.SetShaderValue(variant.Shader, variant.TexTransform, &v, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>Per-frame values, all in the renderer's (mirrored) space; the frame draws without shadows.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector4 fogParams, float gamma = 1f)
    {
        _v = _variants[0];
        _shadowed = null;
        _shadowTexture = 0;
        SetFrame(_v, lightDirection, lightColor, ambient, eye, fogColor, fogParams, gamma);
    }

    /// <summary>
    /// The frame draws with shadows from a depth texture, filtered by <paramref name="taps"/> (1 or 4) a pixel: <paramref name="shadowMatrix"/> takes a (mirrored) world point to its texture
    /// coordinates and depth; <paramref name="shadowParams"/> is the normal offset, the distance
    /// where shadows start to fade, one over the fade's length and the filter's tap offset.
    /// </summary>
    public void SetShadows(int taps, uint depthTexture, in Matrix4x4 shadowMatrix, Vector4 shadowParams,
        Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector4 fogParams, float gamma = 1f)
    {
        _v = _variants[taps > 1 ? 2 : 1];
        _shadowed = _v;
        _shadowTexture = depthTexture;
        _shadowReach = shadowParams.Y + (1f / MathF.Max(1e-6f, shadowParams.Z));
        SetFrame(_v, lightDirection, lightColor, ambient, eye, fogColor, fogParams, gamma);
        // What lies beyond the shadows' reach is drawn by the plain variant.
        SetFrame(_variants[0], lightDirection, lightColor, ambient, eye, fogColor, fogParams, gamma);
        Raylib.SetShaderValueMatrix(_v.Shader, _v.ShadowMatrix, Matrix4x4.Transpose(shadowMatrix));
        Raylib.SetShaderValue(_v.Shader, _v.ShadowParams, &shadowParams, ShaderUniformDataType.Vec4);
    }

    private static void SetFrame(Variant v, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector4 fogParams, float gamma)
    {
        float invGamma = Brightness.Exponent(gamma);
        Raylib.SetShaderValue(v.Shader, v.InvGamma, &invGamma, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.LightDirection, &lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.LightColor, &lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.AmbientColor, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.EyePosition, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.FogParams, &fogParams, ShaderUniformDataType.Vec4);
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
        if (_shadowTexture != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_shadowTexture);
        }
        Rlgl.ActiveTextureSlot(0);
        _lastTexture = uint.MaxValue;
        Bind(_v);
        _drawing = true;
    }

    /// <summary>Makes <paramref name="v"/> the bound program; the textures stay bound to their units.</summary>
    private void Bind(Variant v)
    {
        Rlgl.EnableShader(v.Shader.Id);
        if (v.Sampler >= 0)
        {
            int unit = 0;
            Rlgl.SetUniform(v.Sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        if (_shadowTexture != 0 && v.ShadowMap >= 0)
        {
            int unit = 1;
            Rlgl.SetUniform(v.ShadowMap, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        // Uniforms are the program's own: the next draw sends its colour and tiling again.
        _lastColour = new Vector4(float.NaN);
        _lastTexTransform = new Vector4(float.NaN);
    }

    /// <summary>
    /// Told where the next draws' nearest point lies from the eye: beyond the shadows' reach they
    /// need no shadow coordinates, and software GL then carries four values fewer across each
    /// triangle and skips their vertex work, so the plain variant draws them.
    /// </summary>
    public void NearestAt(float distance)
    {
        if (_shadowed == null)
        {
            return;
        }
        var want = distance < _shadowReach ? _shadowed : _variants[0];
        if (want == _v)
        {
            return;
        }
        _v = want;
        if (_drawing)
        {
            Bind(want);
        }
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
        var v = _v;
        if (colour != _lastColour && v.Colour >= 0)
        {
            Rlgl.SetUniform(v.Colour, &colour, (int)ShaderUniformDataType.Vec4, 1);
            _lastColour = colour;
        }
        if (texTransform != _lastTexTransform)
        {
            Rlgl.SetUniform(v.TexTransform, &texTransform, (int)ShaderUniformDataType.Vec4, 1);
            _lastTexTransform = texTransform;
        }
        Rlgl.SetUniformMatrix(v.Mvp, Matrix4x4.Transpose(world * _viewProjection));
        Rlgl.SetUniformMatrix(v.Model, Matrix4x4.Transpose(world));
        if (v.Normal >= 0)
        {
            // raylib's normal matrix is transpose(inverse(model)) of its own (transposed) matrix,
            // which is plainly the inverse of ours.
            Rlgl.SetUniformMatrix(v.Normal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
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
        if (_shadowTexture != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        foreach (var variant in _variants)
        {
            Raylib.UnloadShader(variant.Shader);
        }
    }
}
