using System.Numerics;
using Raylib_cs;
using SnowClear.Platform.Runtime.Rendering;
using Mesh = SnowClear.Platform.Runtime.Rendering.Mesh;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// Distant trees as pictures: each model of an <see cref="Impostors"/> set is drawn once, from the
/// side, into a colour and a normal texture; a copy far enough away becomes one flat outline of it turned about
/// its vertical axis to the eye, lit per pixel from the baked normals with the world shader's light
/// and fog. A round tree seen from the side keeps its outline at every heading, so what is left
/// to tell is the depth of its near and far halves, which <see cref="IsFar"/> keeps under a pixel or so.
/// </summary>
internal sealed unsafe class ImpostorRenderer : IDisposable
{
    /// <summary>How far, in pixels, a picture may stray from the model's outline by its depth (before fog slack).</summary>
    public const float Pixels = 1.5f;

    // Texels of one model's picture; the trees are about three times as tall as wide.
    private const int CellWidth = 96;
    private const int CellHeight = 256;

    private const string BakeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Mode 0 writes the colour, 1 the normal (the view looks down -z: x right, y up, z to the eye).
    private const string BakeFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform int mode;
        out vec4 finalColor;
        void main()
        {
            finalColor = mode == 0 ? vec4(fragColor.rgb, 1.0) : vec4(normalize(fragNormal) * 0.5 + 0.5, 1.0);
        }
        """;

    // A vertex holds its copy's foot and, in the normal, its corner's offset across and up.
    private const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec3 eyePosition;
        uniform float nearLimit;
        out vec2 fragTexCoord;
        out vec3 fragToEye;
        flat out vec3 fragRight;
        flat out vec3 fragFacing;
        void main()
        {
            vec3 level = eyePosition - vertexPosition;
            level.y = 0.0;
            vec3 facing = dot(level, level) > 1e-8 ? normalize(level) : vec3(0.0, 0.0, 1.0);
            vec3 right = cross(vec3(0.0, 1.0, 0.0), facing);
            vec3 position = vertexPosition + right * vertexNormal.x + vec3(0.0, vertexNormal.y, 0.0);
            fragTexCoord = vertexTexCoord;
            fragToEye = eyePosition - position;
            fragRight = right;
            fragFacing = facing;
            // A copy nearer than the limit is drawn by its model: its outline falls behind the eye.
            gl_Position = distance(eyePosition, vertexPosition) < nearLimit ? vec4(0.0, 0.0, -2.0, 1.0) : mvp * vec4(position, 1.0);
        }
        """;

    // The textures were cleared to zero round the picture, so a filtered texel is the colour times
    // its coverage: dividing by alpha keeps the edges from darkening.
    private const string QuadFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragToEye;
        flat in vec3 fragRight;
        flat in vec3 fragFacing;
        uniform sampler2D texture0;
        uniform sampler2D normals;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform float invGamma;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord);
            if (albedo.a < 0.5) discard;
            vec4 encoded = texture(normals, fragTexCoord);
            vec3 local = encoded.rgb / max(encoded.a, 0.001) * 2.0 - 1.0;
            vec3 n = normalize(fragRight * local.x + vec3(0.0, local.y, 0.0) + fragFacing * local.z);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            float hemi = 0.7 + 0.3 * n.y;
            vec3 shade = albedo.rgb / albedo.a * (ambientColor * hemi + lightColor * diffuse);
            float fragDistance = length(fragToEye);
            float fog = 0.0;
            if (fogParams.x > 1.5) {
                float k = fogParams.y * fragDistance;
                fog = 1.0 - exp(-k * k);
            } else if (fogParams.x > 0.5) {
                fog = clamp((fragDistance - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
            }
            finalColor = vec4(mix(shade, fogColor, fog), 1.0);
            if (invGamma != 1.0) {
                finalColor.rgb = pow(max(finalColor.rgb, vec3(0.0)), vec3(invGamma));
            }
        }
        """;

    private readonly Shader _bake;
    private readonly int _bakeMvp, _bakeMode;
    private readonly Shader _quads;
    private readonly int _mvp, _eye, _nearLimit, _normals, _lightDirection, _lightColor, _ambientColor, _fogColor, _fogParams, _invGamma;
    private readonly Dictionary<Mesh[], Atlas> _atlases = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Impostors, Set> _sets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh[]> _toBake = [];
    private readonly List<(Set Set, float Limit)> _queued = [];
    private readonly List<Impostors> _evict = [];

    public ImpostorRenderer()
    {
        _bake = Raylib.LoadShaderFromMemory(BakeVertex, BakeFragment);
        _quads = Raylib.LoadShaderFromMemory(QuadVertex, QuadFragment);
        if (!Raylib.IsShaderValid(_bake) || !Raylib.IsShaderValid(_quads))
        {
            throw new InvalidOperationException("The distant-tree shaders did not compile on this OpenGL driver.");
        }
        _bakeMvp = Raylib.GetShaderLocation(_bake, "mvp");
        _bakeMode = Raylib.GetShaderLocation(_bake, "mode");
        _mvp = Raylib.GetShaderLocation(_quads, "mvp");
        _eye = Raylib.GetShaderLocation(_quads, "eyePosition");
        _nearLimit = Raylib.GetShaderLocation(_quads, "nearLimit");
        _normals = Raylib.GetShaderLocation(_quads, "normals");
        _lightDirection = Raylib.GetShaderLocation(_quads, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_quads, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(_quads, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(_quads, "fogColor");
        _fogParams = Raylib.GetShaderLocation(_quads, "fogParams");
        _invGamma = Raylib.GetShaderLocation(_quads, "invGamma");
    }

    /// <summary>Trees sent as pictures last frame (four triangles each), nearer ones the shader drops included.</summary>
    public int Pictures { get; private set; }

    /// <summary>Draw calls of last frame's pictures.</summary>
    public int Draws { get; private set; }

    /// <summary>
    /// Whether copies of a model reaching <paramref name="radius"/> from their axis, the nearest at
    /// <paramref name="nearest"/>, pass for their pictures: a flat picture puts the near and far
    /// halves at the middle, which moves their outline by about radius² / distance.
    /// </summary>
    public static bool IsFar(float radius, float nearest, float perMetre, float slack = 1f)
        => nearest > 0f && radius * radius <= Pixels * slack * perMetre * nearest * nearest;

    /// <summary>
    /// The smallest distance from the eye to a copy's foot at which it is drawn as its picture:
    /// its reach past the first distance where <see cref="IsFar"/> holds, found by halving.
    /// </summary>
    public static float FarFrom(float reach, float perMetre, RenderEnvironment env)
    {
        float hide = SceneRenderer.FogHideDistance(env);
        float low = 0f, high = float.IsFinite(hide) ? MathF.Max(hide, 1f) : 4096f;
        if (!IsFar(reach, high, perMetre, TerrainDetail.FogSlack(env, high)))
        {
            return high + reach;
        }
        for (int i = 0; i < 20; i++)
        {
            float mid = (low + high) * 0.5f;
            if (IsFar(reach, mid, perMetre, TerrainDetail.FogSlack(env, mid)))
            {
                high = mid;
            }
            else
            {
                low = mid;
            }
        }
        return high + reach;
    }

    /// <inheritdoc cref="FarFrom"/>
    public float NearLimit(Impostors impostors, float perMetre, RenderEnvironment env, int frame)
    {
        var set = SetOf(impostors, frame);
        if (set.LimitFrame != frame || set.LimitPerMetre != perMetre)
        {
            set.Limit = FarFrom(set.Reach, perMetre, env);
            set.LimitFrame = frame;
            set.LimitPerMetre = perMetre;
        }
        return set.Limit;
    }

    /// <summary>
    /// Whether a set's pictures are ready to draw; if not, they are baked before the next frame
    /// (until then the caller draws the mesh).
    /// </summary>
    public bool Ready(Impostors impostors, int frame)
    {
        if (impostors.Models.Length == 0 || impostors.Placements.Length == 0)
        {
            return false;
        }
        if (!_atlases.TryGetValue(impostors.Models, out var atlas))
        {
            if (!_toBake.Contains(impostors.Models))
            {
                _toBake.Add(impostors.Models);
            }
            return false;
        }
        var set = SetOf(impostors, frame);
        if (set.Atlas != atlas)
        {
            set.Unload();
            set.Mesh = Build(impostors, atlas);
            set.Atlas = atlas;
        }
        atlas.LastUsedFrame = frame;
        return true;
    }

    /// <summary>
    /// Makes a set's quads (or asks for its pictures) before the set is first in view, and keeps
    /// it from eviction: a view cut far across the map (the bullet camera) then builds nothing.
    /// </summary>
    public void Keep(Impostors impostors, int frame)
    {
        if (Ready(impostors, frame))
        {
            _queued.EnsureCapacity(_sets.Count);
        }
    }

    /// <summary>
    /// Takes a ready set's copies into this frame's pictures, those whose foot is at least
    /// <paramref name="limit"/> from the eye (the shader drops the others).
    /// </summary>
    public void Queue(Impostors impostors, float limit)
    {
        if (_sets.TryGetValue(impostors, out var set) && set.Mesh != null)
        {
            // A hair closer than the caller's own test, so a tree on the line is drawn both ways, never neither.
            _queued.Add((set, MathF.Max(0f, limit - 0.05f)));
        }
    }

    /// <summary>The largest reach of a set's copies from their axes, world units (worked out once).</summary>
    public float Reach(Impostors impostors, int frame) => SetOf(impostors, frame).Reach;

    private Set SetOf(Impostors impostors, int frame)
    {
        if (!_sets.TryGetValue(impostors, out var set))
        {
            float reach = 0f;
            foreach (var p in impostors.Placements)
            {
                if ((uint)p.Model < (uint)impostors.Models.Length)
                {
                    reach = MathF.Max(reach, Radius(impostors.Models[p.Model]) * p.Scale);
                }
            }
            set = new Set(reach);
            _sets.Add(impostors, set);
        }
        set.LastUsedFrame = frame;
        return set;
    }

    /// <summary>
    /// Bakes the pictures asked for last frame. Call outside any framebuffer of the frame (before
    /// the anti-aliasing target is bound): it draws into textures of its own.
    /// </summary>
    /// <returns>Whether any pictures were baked.</returns>
    public bool BakePending(GpuMeshCache meshes, int frame)
    {
        if (_toBake.Count == 0)
        {
            return false;
        }
        foreach (var models in _toBake)
        {
            _atlases[models] = Bake(models, meshes, frame);
        }
        _toBake.Clear();
        return true;
    }

    /// <summary>Draws the pictures queued this frame under the current 3D camera; the lighting is the world shader's.</summary>
    public void DrawQueued(Vector3 eye, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector4 fogParams, RasterHandOff handOff, float gamma = 1f)
    {
        Pictures = 0;
        Draws = 0;
        if (_queued.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_quads.Id);
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(viewProjection));
        Rlgl.SetUniform(_eye, &eye, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_lightDirection, &lightDirection, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_lightColor, &lightColor, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_ambientColor, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_fogColor, &fogColor, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_fogParams, &fogParams, (int)ShaderUniformDataType.Vec4, 1);
        float invGamma = Brightness.Exponent(gamma);
        Rlgl.SetUniform(_invGamma, &invGamma, (int)ShaderUniformDataType.Float, 1);
        int unit0 = 0, unit1 = 1;
        int sampler = _quads.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (sampler >= 0)
        {
            Rlgl.SetUniform(sampler, &unit0, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.SetUniform(_normals, &unit1, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableBackfaceCulling();
        Atlas? bound = null;
        float lastLimit = float.NaN;
        foreach (var (set, limit) in _queued)
        {
            if (limit != lastLimit)
            {
                float l = limit;
                Rlgl.SetUniform(_nearLimit, &l, (int)ShaderUniformDataType.Float, 1);
                lastLimit = limit;
            }
            if (set.Atlas != bound && set.Atlas != null)
            {
                bound = set.Atlas;
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(bound.Normals.Texture.Id);
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(bound.Colours.Texture.Id);
            }
            var mesh = set.Mesh!.Value;
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            Pictures += mesh.TriangleCount / 4;
            Draws++;
            handOff.Drew();
        }
        _queued.Clear();
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees the quads and pictures of sets not drawn for <paramref name="idleFrames"/> frames.</summary>
    public void EvictIdle(int frame, int idleFrames)
    {
        foreach (var (impostors, set) in _sets)
        {
            if (frame - set.LastUsedFrame > idleFrames)
            {
                _evict.Add(impostors);
            }
        }
        foreach (var impostors in _evict)
        {
            _sets[impostors].Unload();
            _sets.Remove(impostors);
        }
        _evict.Clear();
        Mesh[]? idle = null;
        foreach (var (models, atlas) in _atlases)
        {
            if (frame - atlas.LastUsedFrame > idleFrames)
            {
                idle = models;
            }
        }
        // One a pass is plenty: a level's forest has one set of models.
        if (idle != null)
        {
            var gone = _atlases[idle];
            foreach (var set in _sets.Values)
            {
                if (set.Atlas == gone)
                {
                    set.Unload();
                }
            }
            gone.Unload();
            _atlases.Remove(idle);
        }
    }

    public void Dispose()
    {
        foreach (var set in _sets.Values)
        {
            set.Unload();
        }
        _sets.Clear();
        foreach (var atlas in _atlases.Values)
        {
            atlas.Unload();
        }
        _atlases.Clear();
        Raylib.UnloadShader(_bake);
        Raylib.UnloadShader(_quads);
    }

    /// <summary>How far a model reaches from its vertical axis.</summary>
    private static float Radius(Mesh model)
    {
        var b = model.Bounds;
        return MathF.Max(MathF.Max(b.Max.X, -b.Min.X), MathF.Max(b.Max.Z, -b.Min.Z));
    }

    private Atlas Bake(Mesh[] models, GpuMeshCache meshes, int frame)
    {
        var colours = Raylib.LoadRenderTexture(CellWidth * models.Length, CellHeight);
        var normals = Raylib.LoadRenderTexture(CellWidth * models.Length, CellHeight);
        for (int mode = 0; mode < 2; mode++)
        {
            Raylib.BeginTextureMode(mode == 0 ? colours : normals);
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            Rlgl.DisableColorBlend();
            // The models are wound for the mirrored world; the nearest face wins by depth either way.
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableShader(_bake.Id);
            Rlgl.SetUniform(_bakeMode, &mode, (int)ShaderUniformDataType.Int, 1);
            for (int k = 0; k < models.Length; k++)
            {
                var model = models[k];
                var b = model.Bounds;
                float r = Radius(model);
                Rlgl.Viewport(k * CellWidth, 0, CellWidth, CellHeight);
                // Looking down -z at the model from the side, its reach across and its height filling the cell.
                var mvp = Matrix4x4.CreateTranslation(0f, 0f, -(r + 1f)) * Matrix4x4.CreateOrthographicOffCenter(-r, r, b.Min.Y, b.Max.Y, 0.5f, (2f * r) + 1.5f);
                Rlgl.SetUniformMatrix(_bakeMvp, Matrix4x4.Transpose(mvp));
                foreach (var chunk in meshes.Get(model, frame).Chunks)
                {
                    Rlgl.EnableVertexArray(chunk.Mesh.VaoId);
                    Rlgl.DrawVertexArrayElements(0, chunk.Mesh.TriangleCount * 3, null);
                }
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
        }
        var atlas = new Atlas(colours, normals, models.Length) { LastUsedFrame = frame };
        foreach (var target in new[] { colours, normals })
        {
            var texture = target.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        return atlas;
    }

    /// <summary>One outline a copy (see <see cref="Outline"/>), all the set's in one static mesh, in the renderer's mirrored space.</summary>
    private static Raylib_cs.Mesh Build(Impostors impostors, Atlas atlas)
    {
        int count = 0;
        foreach (var p in impostors.Placements)
        {
            if ((uint)p.Model < (uint)impostors.Models.Length)
            {
                count++;
            }
        }
        Span<(float Shoulder, float Tip)> outlines = stackalloc (float, float)[impostors.Models.Length];
        for (int k = 0; k < outlines.Length; k++)
        {
            outlines[k] = Outline(impostors.Models[k]);
        }
        var mesh = new Raylib_cs.Mesh(count * 6, count * 4);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        int q = 0;
        foreach (var p in impostors.Placements)
        {
            if ((uint)p.Model >= (uint)impostors.Models.Length)
            {
                continue;
            }
            var model = impostors.Models[p.Model];
            var b = model.Bounds;
            float radius = Radius(model);
            var (shoulder, tip) = outlines[p.Model];
            float u0 = p.Model / (float)atlas.Cells, du = 1f / atlas.Cells;
            // The picture's outline, round the model: straight sides up to the shoulder, then in to the tip.
            ReadOnlySpan<Vector2> corners = [new(-radius, b.Min.Y), new(radius, b.Min.Y), new(radius, shoulder), new(tip, b.Max.Y), new(-tip, b.Max.Y), new(-radius, shoulder)];
            for (int c = 0; c < 6; c++)
            {
                int v = (q * 6) + c;
                var at = corners[c];
                mesh.Vertices[(v * 3) + 0] = p.Foot.X;
                mesh.Vertices[(v * 3) + 1] = p.Foot.Y;
                mesh.Vertices[(v * 3) + 2] = -p.Foot.Z;
                mesh.Normals[(v * 3) + 0] = at.X * p.Scale;
                mesh.Normals[(v * 3) + 1] = at.Y * p.Scale;
                mesh.Normals[(v * 3) + 2] = 0f;
                // The same linear map from the model's side view to the picture's cell as the bake's.
                mesh.TexCoords[(v * 2) + 0] = u0 + (du * (at.X + radius) / (2f * radius));
                mesh.TexCoords[(v * 2) + 1] = (at.Y - b.Min.Y) / (b.Max.Y - b.Min.Y);
            }
            ReadOnlySpan<int> fan = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5];
            for (int i = 0; i < fan.Length; i++)
            {
                mesh.Indices[(q * 12) + i] = (ushort)((q * 6) + fan[i]);
            }
            q++;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// A six-sided outline round a model's side view, in its own units: sides straight up at its
    /// reach to <c>Shoulder</c>, then in to <c>Tip</c> either side of the axis at the top, holding
    /// every vertex with a texel and a half to spare. A tree's picture drawn in it leaves far fewer
    /// empty pixels to shade than its square would.
    /// </summary>
    public static (float Shoulder, float Tip) Outline(Mesh model)
    {
        var b = model.Bounds;
        float radius = Radius(model);
        float height = b.Max.Y - b.Min.Y;
        if (!(radius > 0f) || !(height > 0f))
        {
            return (b.Max.Y, radius);
        }
        float spare = 1.5f * 2f * radius / CellWidth;
        float tip = MathF.Min(radius, 0.06f * radius + spare);
        var vertices = model.Vertices;
        // Lowest shoulder that holds every vertex, by halving: a higher shoulder only widens the outline.
        float low = b.Min.Y, high = b.Max.Y;
        for (int i = 0; i < 24; i++)
        {
            float mid = (low + high) * 0.5f;
            if (Holds(mid))
            {
                high = mid;
            }
            else
            {
                low = mid;
            }
        }
        return (high, tip);

        bool Holds(float shoulder)
        {
            foreach (var v in vertices)
            {
                float reach = MathF.Sqrt((v.X * v.X) + (v.Z * v.Z)) + spare;
                if (v.Y > shoulder && reach > radius + ((tip - radius) * (v.Y - shoulder) / MathF.Max(1e-6f, b.Max.Y - shoulder)))
                {
                    return false;
                }
            }
            return true;
        }
    }

    private sealed class Atlas(RenderTexture2D colours, RenderTexture2D normals, int cells)
    {
        public readonly RenderTexture2D Colours = colours;
        public readonly RenderTexture2D Normals = normals;
        public readonly int Cells = cells;
        public int LastUsedFrame;

        public void Unload()
        {
            Raylib.UnloadRenderTexture(Colours);
            Raylib.UnloadRenderTexture(Normals);
        }
    }

    /// <summary>A set's reach and, once drawn far, its quads against the pictures they were built for.</summary>
    private sealed class Set(float reach)
    {
        public readonly float Reach = reach;
        public float Limit;
        public int LimitFrame = -1;
        public float LimitPerMetre;
        public Raylib_cs.Mesh? Mesh;
        public Atlas? Atlas;
        public int LastUsedFrame;

        public void Unload()
        {
            if (Mesh is { } mesh)
            {
                Raylib.UnloadMesh(mesh);
            }
            Mesh = null;
            Atlas = null;
        }
    }
}
