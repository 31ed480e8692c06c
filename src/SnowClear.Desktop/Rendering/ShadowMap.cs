using System.Numerics;
using Raylib_cs;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// The sun's depth picture of what stands near the eye: a square depth texture seen along the
/// light by an orthographic camera fitted round the near part of the view. Its size and reach are
/// fixed per quality, so the fitted box only moves, by whole texels, and edges do not crawl as the
/// camera turns or drives.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        void main() { }
        """;

    private const uint Texture2D = 0x0DE1;
    private const uint CompareMode = 0x884C;
    private const uint CompareRefToTexture = 0x884E;
    private const uint CompareFunc = 0x884D;
    private const uint Lequal = 0x0203;
    private const uint MinFilter = 0x2801;
    private const uint MagFilter = 0x2800;
    private const uint Linear = 0x2601;
    private const uint None = 0;
    private const uint DepthBufferBit = 0x0100;
    private const uint PolygonOffsetFill = 0x8037;

    private readonly Shader _shader;
    private readonly int _mvp;
    private readonly delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private readonly delegate* unmanaged<uint, void> _drawBuffer;
    private readonly delegate* unmanaged<uint, void> _readBuffer;
    private readonly delegate* unmanaged<uint, void> _clear;
    private readonly delegate* unmanaged<uint, void> _enable;
    private readonly delegate* unmanaged<uint, void> _disable;
    private readonly delegate* unmanaged<float, float, void> _polygonOffset;
    private uint _fbo;
    private Matrix4x4 _lightViewProjection;

    public ShadowMap()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _mvp = _shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        var gl = GlDriver.Open();
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)(gl?.Find("glTexParameteri") ?? IntPtr.Zero);
        _drawBuffer = (delegate* unmanaged<uint, void>)(gl?.Find("glDrawBuffer") ?? IntPtr.Zero);
        _readBuffer = (delegate* unmanaged<uint, void>)(gl?.Find("glReadBuffer") ?? IntPtr.Zero);
        _clear = (delegate* unmanaged<uint, void>)(gl?.Find("glClear") ?? IntPtr.Zero);
        _enable = (delegate* unmanaged<uint, void>)(gl?.Find("glEnable") ?? IntPtr.Zero);
        _disable = (delegate* unmanaged<uint, void>)(gl?.Find("glDisable") ?? IntPtr.Zero);
        _polygonOffset = (delegate* unmanaged<float, float, void>)(gl?.Find("glPolygonOffset") ?? IntPtr.Zero);
        Available = Raylib.IsShaderValid(_shader) && _texParameteri != null && _drawBuffer != null && _clear != null
            && _enable != null && _disable != null && _polygonOffset != null;
    }

    /// <summary>False where the driver lacks what a depth map needs; the renderer then draws contact blobs.</summary>
    public bool Available { get; private set; }

    /// <summary>The depth texture's side in texels; 0 before the first map.</summary>
    public int Size { get; private set; }

    public uint DepthTexture { get; private set; }

    /// <summary>Half the side of the square the map covers, in metres.</summary>
    public float Radius { get; private set; }

    /// <summary>Where the map is centred (the renderer's mirrored space).</summary>
    public Vector3 Center { get; private set; }

    /// <summary>The light's view: x and y across the map, z along the light (row-vector form).</summary>
    public Matrix4x4 LightView { get; private set; }

    /// <summary>A (mirrored) world point to its texture coordinates and depth in the map, each 0..1.</summary>
    public Matrix4x4 TextureMatrix { get; private set; }

    /// <summary>Metres per texel.</summary>
    public float Texel => Radius * 2f / Math.Max(1, Size);

    /// <summary>How far behind the map's centre, towards the sun, casters are still caught.</summary>
    public const float Reach = 80f;

    /// <summary>
    /// Fits the light's camera round a sphere about <paramref name="center"/> of <paramref name="radius"/>
    /// and binds the map for the casters: clears it and starts the depth-only program. With
    /// <paramref name="bothFaces"/>, thin single-sided parts cast too, at twice the pixels.
    /// </summary>
    public bool Begin(int size, Vector3 center, float radius, Vector3 lightDirection, bool bothFaces)
    {
        if (!Available || !Make(size))
        {
            return false;
        }
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        // Whole texels of the light's own axes, so a moving view slides the map by steps the
        // filtered edges cannot show.
        float texel = radius * 2f / size;
        var c = Vector3.Transform(center, view);
        c = new Vector3(MathF.Round(c.X / texel) * texel, MathF.Round(c.Y / texel) * texel, c.Z);
        Matrix4x4.Invert(view, out var back);
        Center = Vector3.Transform(c, back);
        Radius = radius;
        LightView = Matrix4x4.CreateLookAt(Center - (dir * (radius + Reach)), Center, up);
        var projection = Matrix4x4.CreateOrthographic(radius * 2f, radius * 2f, 0f, (radius * 2f) + Reach);
        _lightViewProjection = LightView * projection;
        // Clip space (depth 0..1 as System.Numerics projects, then written as GL does: (z + 1) / 2).
        var toTexture = new Matrix4x4(0.5f, 0f, 0f, 0f, 0f, 0.5f, 0f, 0f, 0f, 0f, 0.5f, 0f, 0.5f, 0.5f, 0.5f, 1f);
        TextureMatrix = _lightViewProjection * toTexture;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _clear(DepthBufferBit);
        // The offset keeps lit faces off their own depth.
        if (bothFaces)
        {
            Rlgl.DisableBackfaceCulling();
        }
        _enable(PolygonOffsetFill);
        _polygonOffset(1.5f, 2f);
        Rlgl.EnableShader(_shader.Id);
        return true;
    }

    /// <summary>One caster at <paramref name="world"/> (mirrored space), its first <paramref name="indexCount"/> indices.</summary>
    public void Draw(in Raylib_cs.Mesh mesh, int indexCount, in Matrix4x4 world)
    {
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(world * _lightViewProjection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
    }

    /// <summary>Back to the window's (or the frame's) framebuffer.</summary>
    public void End(int width, int height)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _disable(PolygonOffsetFill);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    private bool Make(int size)
    {
        if (size == Size && _fbo != 0)
        {
            return true;
        }
        Release();
        _fbo = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        // raylib's attach binds the window's framebuffer again when it is done.
        Rlgl.FramebufferAttach(_fbo, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(_fbo);
        // Depth only: no colour buffer to draw into or read from.
        _drawBuffer(None);
        if (_readBuffer != null)
        {
            _readBuffer(None);
        }
        bool complete = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Release();
            Available = false;
            return false;
        }
        // Compared in the sampler and filtered: each tap blends four texels' verdicts.
        Rlgl.EnableTexture(DepthTexture);
        _texParameteri(Texture2D, CompareMode, (int)CompareRefToTexture);
        _texParameteri(Texture2D, CompareFunc, (int)Lequal);
        _texParameteri(Texture2D, MinFilter, (int)Linear);
        _texParameteri(Texture2D, MagFilter, (int)Linear);
        Rlgl.DisableTexture();
        Size = size;
        return true;
    }

    private void Release()
    {
        if (_fbo != 0)
        {
            // raylib deletes the attached depth texture with its framebuffer.
            Rlgl.UnloadFramebuffer(_fbo);
            _fbo = 0;
        }
        else if (DepthTexture != 0)
        {
            Rlgl.UnloadTexture(DepthTexture);
        }
        DepthTexture = 0;
        Size = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_shader);
    }
}
