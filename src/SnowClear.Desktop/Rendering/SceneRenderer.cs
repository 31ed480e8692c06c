using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.Terrains;
using Camera = SnowClear.Platform.Runtime.Rendering.Camera;
using Color = SnowClear.Platform.Runtime.Rendering.Color;
using Material = SnowClear.Platform.Runtime.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// Draws the runtime's world with raylib: sky gradient, every visible mesh renderer through the
/// lighting shader, particles and falling snow as camera-facing quads in one batch. The world is
/// left-handed and raylib right-handed, so z is mirrored here and nowhere else. The host calls
/// <see cref="Draw"/> between BeginDrawing and EndDrawing; 2D (the UI) goes after it.
/// Nothing is allocated per frame once every mesh and texture is on the GPU.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    // Mirrors z: world (left-handed) to raylib (right-handed), in row-vector form.
    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    // A cached comparison: a sort given an IComparer wraps it in a new delegate every time.
    private static readonly Comparison<DrawItem> s_farFirst = static (x, y) => y.Distance.CompareTo(x.Distance);

    private readonly LitShader _shader;
    private readonly GpuMeshCache _meshes = new();
    private (Scene? Scene, int Version) _persistentSeen;
    private (Scene? Scene, int Version) _activeSeen;
    private (Scene? Scene, int Version) _templatesSeen;
    private readonly GpuTextureCache _textures = new();
    private readonly TerrainRenderer _terrain = new();
    private readonly ImpostorRenderer _impostors = new();
    private readonly Raylib_cs.Texture2D _white;
    private readonly Raylib_cs.Texture2D _dot;
    private readonly SnowField _snow = new(2400, 1234);
    private readonly List<DrawItem> _transparent = new(64);
    private readonly List<ParticleEmitter> _emitters = new(16);
    private readonly RenderSet _persistentSet = new();
    private readonly RenderSet _activeSet = new();
    private readonly Material _fallback = new("Fallback", new Color(1f, 0f, 1f));
    private int _frame;
    private RenderEnvironment? _env;
    private float _gamma = 1f;
    private SkyRenderer? _sky;
    private readonly delegate* unmanaged<uint, void> _glClear;

    public SceneRenderer()
    {
        _shader = new LitShader();
        _glClear = (delegate* unmanaged<uint, void>)(GlDriver.Open()?.Find("glClear") ?? IntPtr.Zero);
        _white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // A soft round dot for flakes, puffs and smoke.
        var image = Raylib.GenImageGradientRadial(32, 32, 0.2f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        // Raylib's calls are bound on their first use, which allocates: one quad of no size now,
        // so the first puff of a level is not where the particle calls get bound.
        Rlgl.Begin((int)DrawMode.Quads);
        Quad(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, 0f, 0, 0, 0, 0);
        Rlgl.End();
    }

    /// <summary>Counts of the last frame, for the overlay and the bench.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int Culled { get; private set; }

    /// <summary>The terrains' share of <see cref="Triangles"/>.</summary>
    public int TerrainTriangles { get; private set; }
    public int ParticleQuads { get; private set; }

    /// <summary>Distant trees drawn as pictures (four triangles each, counted in <see cref="Triangles"/>).</summary>
    public int ImpostorPictures { get; private set; }

    /// <summary>CPU time of the last frame's mesh and terrain submission (draw calls, not the sky or particles).</summary>
    public double SubmitMilliseconds { get; private set; }
    /// <summary>When the software rasteriser's threads get work before the swap; off unless the host turns it on.</summary>
    public RasterHandOff HandOff
    {
        get => _shader.HandOff;
        set => _shader.HandOff = value;
    }

    public int MeshUploads => _meshes.Uploads;
    public int MeshRefreshes => _meshes.Refreshes;
    public int TerrainChunkUploads => _terrain.ChunkUploads;

    /// <inheritdoc cref="GpuTextureCache.WholeUploads"/>
    public bool WholeTextureUploads
    {
        get => _textures.WholeUploads;
        set => _textures.WholeUploads = value;
    }

    /// <summary>
    /// Work that draws into textures of the renderer's own (the pictures of distant trees asked
    /// for last frame): call each frame before the frame's framebuffer is bound.
    /// </summary>
    public void Prepare()
    {
        if (_impostors.BakePending(_meshes, _frame))
        {
            // The sets of the new pictures are made with the next frame's pass over the scene.
            _activeSeen = default;
        }
    }

    public void Draw(GameRuntime runtime, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        TerrainTriangles = 0;
        Culled = 0;
        ParticleQuads = 0;
        SubmitMilliseconds = 0;
        var env = runtime.Rendering;
        _env = env;
        _gamma = runtime.Display.Gamma;
        var camera = Camera.FindRenderCamera(runtime);
        if (camera == null)
        {
            Clear(ToRl(env.SkyHorizonColor));
            return;
        }
        var screen = new Vector2(width, height);
        // A photo break flies its own camera; the game's keeps its layers, sky and clip planes.
        var photo = runtime.Photo;
        bool flying = photo.IsActive;
        var eye = flying ? photo.Position : camera.Transform.Position;
        var rotation = flying ? photo.Rotation : camera.Transform.Rotation;
        float fov = flying ? photo.FieldOfView : camera.FieldOfView;
        var cull = new ViewCull(eye, rotation, fov, camera.NearClipPlane, camera.FarClipPlane, screen, FogHideDistance(env));
        var forward = Vector3.Transform(Rotations.Forward, rotation);
        var up = Vector3.Transform(Rotations.Up, rotation);
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            Clear(ToRl(camera.BackgroundColor));
        }
        else
        {
            DrawSky(runtime, eye, rotation, fov, cull, env, screen);
        }

        var handOff = HandOff;
        handOff.BeginFrame();
        if (handOff.Enabled)
        {
            // The clear covers the screen: its pixels can be filled while the world is submitted.
            Rlgl.DrawRenderBatchActive();
            handOff.Now();
        }

        var view3d = new Camera3D(Mirror(eye), Mirror(eye + forward), Mirror(up), fov, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(MathF.Max(0.01f, camera.NearClipPlane), MathF.Max(camera.NearClipPlane + 0.1f, camera.FarClipPlane));
        Raylib.BeginMode3D(view3d);

        var sun = Light.FindSun(runtime);
        Vector3 lightDir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        Color lc = sun?.Color ?? Color.White;
        float li = sun?.Intensity ?? 1f;
        Color ac = env.AmbientColor;
        float fogMode = env.Fog switch { FogMode.Linear => 1f, FogMode.ExponentialSquared => 2f, _ => 0f };
        var light = Mirror(Vector3.Normalize(lightDir));
        var lightColour = new Vector3(lc.R, lc.G, lc.B) * li;
        var ambient = new Vector3(ac.R, ac.G, ac.B) * env.AmbientIntensity;
        var fogColour = new Vector3(env.FogColor.R, env.FogColor.G, env.FogColor.B);
        var fogParams = new Vector4(fogMode, env.FogDensity, env.FogStart, env.FogEnd);
        if (_shadowsDrawn)
        {
            _shader.SetShadows(_shadowTaps, _shadowMap!.DepthTexture, _shadowMap.TextureMatrix, _shadowParams, light, lightColour, ambient, Mirror(eye), fogColour, fogParams, _gamma);
        }
        else
        {
            _shader.SetFrame(light, lightColour, ambient, Mirror(eye), fogColour, fogParams, _gamma);
        }

        KeepSleepingMeshes(runtime.PersistentScene, ref _persistentSeen, all: false);
        KeepSleepingMeshes(runtime.ActiveScene, ref _activeSeen, all: false);
        KeepSleepingMeshes(runtime.ActiveScene.Templates, ref _templatesSeen, all: true);
        long submitStart = Stopwatch.GetTimestamp();
        _shader.Begin();
        DrawRenderers(runtime.PersistentScene, _persistentSet, camera, cull);
        DrawRenderers(runtime.ActiveScene, _activeSet, camera, cull);
        _shader.End();
        if (!_shadowsDrawn)
        {
            DrawContactShadows(runtime);
        }
        _shadowsDrawn = false;
        _blobs.Clear();
        _impostors.DrawQueued(Mirror(eye), light, lightColour, ambient, fogColour, fogParams, handOff, _gamma);
        ImpostorPictures = _impostors.Pictures;
        DrawCalls += _impostors.Draws;
        Triangles += ImpostorPictures * 4;
        DrawSkyBehindWorld(runtime, env, screen, view3d);
        _shader.Begin();
        DrawTransparent();
        _shader.End();
        SubmitMilliseconds = Stopwatch.GetElapsedTime(submitStart).TotalMilliseconds;

        // Particles: blended, unlit, no depth writes so they do not cut each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Vector3 right = Mirror(Vector3.Transform(Rotations.Right, rotation));
        Vector3 upR = Mirror(up);
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        DrawParticles(right, upR);
        if (env.Snowfall && env.SnowStrength > 0f)
        {
            ParticleQuads += _snow.Draw(eye, right, upR, runtime.Time.UnscaledTime, env.SnowStrength);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The world is filled while the UI is drawn.
        handOff.Now();

        Raylib.EndMode3D();
        // A scene that went away takes its terrain's meshes with it at once: they are large.
        _terrain.ReleaseUnused(_frame);
        if (_frame % 300 == 0)
        {
            _persistentSeen = default;
            _activeSeen = default;
            _templatesSeen = default;
            _meshes.EvictIdle(_frame, 600);
            _impostors.EvictIdle(_frame, 600);
            _textures.EvictIdle(_frame, 600);
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _terrain.Dispose();
        _impostors.Dispose();
        _shadowMap?.Dispose();
        _sky?.Dispose();
        Raylib.UnloadTexture(_dot);
        _shader.Dispose();
    }

    /// <summary>
    /// Colour, depth and stencil at once. raylib clears depth without stencil, which a software
    /// rasteriser must do pixel by pixel to keep the stencil bits of a combined buffer; with all
    /// three it clears whole tiles (about 1 ms of a llvmpipe frame). Nothing here uses stencil.
    /// </summary>
    private void Clear(RlColor colour)
    {
        if (_glClear == null)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        _glClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    private const uint GlDepthBufferBit = 0x0100;
    private const uint GlStencilBufferBit = 0x0400;
    private const uint GlColorBufferBit = 0x4000;

    // The sky's pass waiting for the world to be drawn: its rows from the top, 0 for none.
    private int _skyRows;
    private Quaternion _skyRotation;
    private float _skyFov;

    /// <summary>
    /// The sky's pass, at the far plane behind the opaque world: its shading is the frame's
    /// dearest per pixel on a software renderer, and the depth test skips every pixel the
    /// ground and the trees already cover, before it is shaded.
    /// </summary>
    private void DrawSkyBehindWorld(GameRuntime runtime, RenderEnvironment env, Vector2 screen, in Camera3D view3d)
    {
        if (_skyRows <= 0 || _sky == null)
        {
            return;
        }
        int rows = _skyRows;
        _skyRows = 0;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Rlgl.EnableDepthTest();
        _sky.Draw(env, Light.FindSun(runtime), _skyRotation, _skyFov, screen, runtime.Time.UnscaledTime, rows, _gamma);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(view3d);
    }

    private void DrawSky(GameRuntime runtime, Vector3 eye, Quaternion rotation, float fov, in ViewCull view, RenderEnvironment env, Vector2 screen)
    {
        var fwd = Vector3.Transform(Rotations.Forward, rotation);
        var top = ToRl(Brightness.Apply(env.SkyTopColor, _gamma));
        var horizon = ToRl(Brightness.Apply(env.SkyHorizonColor, _gamma));
        bool sky = (_sky ??= new SkyRenderer()).Available;
        // Below the horizon the sky is the fog's colour, as the far ground is.
        Clear(sky ? ToRl(Brightness.Apply(env.FogColor, _gamma)) : horizon);
        // Where the horizon crosses the screen for this camera's pitch.
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        int horizonY = (int)screen.Y;
        if (flat.LengthSquared() > 1e-6f)
        {
            float y = view.ScreenY(eye + (Vector3.Normalize(flat) * 1000f), screen.Y);
            horizonY = (int)Math.Clamp(screen.Y - y, 0f, screen.Y);
        }
        else if (fwd.Y < 0f)
        {
            horizonY = 0;
        }
        if (horizonY <= 0)
        {
            return;
        }
        if (sky)
        {
            // Drawn behind the world once the world is drawn (see DrawSkyBehindWorld). A row past
            // the horizon: the camera's roll leaves it slanted.
            _skyRows = Math.Min((int)screen.Y, horizonY + 2);
            _skyRotation = rotation;
            _skyFov = fov;
        }
        else
        {
            Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, horizonY, top, horizon);
        }
    }

    /// <summary>
    /// Uploads the meshes of objects that wait asleep (pooled animals, drops made at load, the
    /// scene's templates: <paramref name="all"/>) and makes the distant trees' quads of every set
    /// when the scene's objects change, and keeps them from eviction while the scene holds them:
    /// waking or copying one in play, or a view cut across the map, then builds nothing mid-frame.
    /// </summary>
    private void KeepSleepingMeshes(Scene scene, ref (Scene? Scene, int Version) seen, bool all)
    {
        var objects = scene.Objects;
        if (seen.Scene == scene && seen.Version == scene.Version)
        {
            return;
        }
        seen = (scene, scene.Version);
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed)
            {
                continue;
            }
            if (obj.GetComponent<Impostors>() is { } trees)
            {
                _impostors.Keep(trees, _frame);
                // Each tree's own model too: the shadow pass casts trees by it, out of view as well.
                foreach (var model in trees.Models)
                {
                    _meshes.Get(model, _frame);
                }
            }
            if ((obj.ActiveInHierarchy && !all) || obj.GetComponent<MeshRenderer>() == null)
            {
                continue;
            }
            if (obj.GetComponent<MeshFilter>()?.SharedMesh is { VertexCount: > 0 } mesh)
            {
                _meshes.Get(mesh, _frame);
            }
            if (obj.GetComponent<SkinnedMesh>() is { } skin)
            {
                KeepSkin(skin);
            }
        }
    }

    private void DrawRenderers(Scene scene, RenderSet set, Camera camera, in ViewCull cull)
    {
        set.Follow(scene);
        foreach (ref readonly var d in CollectionsMarshal.AsSpan(set.Items))
        {
            var obj = d.Object;
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || !camera.SeesLayer(obj.Layer))
            {
                continue;
            }
            switch (d.Component)
            {
                case MeshRenderer renderer when renderer.Enabled && !renderer.IsDestroyed:
                    DrawRenderer(obj, renderer, d, cull);
                    break;
                case Terrain terrain when terrain.Enabled && !terrain.IsDestroyed:
                    DrawTerrain(terrain, cull);
                    break;
                case ParticleEmitter emitter when emitter.Enabled && emitter.AliveCount > 0:
                    // Drawn after the meshes, from this list: one pass over the objects serves both.
                    _emitters.Add(emitter);
                    break;
                case ContactShadow blob when blob.Enabled && !_shadowsDrawn:
                    _blobs.Add(blob);
                    break;
            }
        }
    }

    /// <summary>A component the renderer draws, with the parts of its object it reads every frame.</summary>
    private readonly record struct Drawable(SceneObject Object, Component Component, MeshFilter? Filter, Impostors? Impostors, SkinnedMesh? Skin);

    /// <summary>
    /// What a scene holds for the renderer, in the scene's order: a hunt holds about 2,900 objects
    /// and 4,700 components, of which about 700 draw, and walking them all every frame cost more
    /// than a millisecond of cache misses. Made again when the scene's <see cref="Scene.Version"/> moves.
    /// </summary>
    private sealed class RenderSet
    {
        private Scene? _scene;
        private int _version;

        // Grown while the level loads; made again in play (a copy made), it has room already.
        public List<Drawable> Items { get; } = new(1024);

        public void Follow(Scene scene)
        {
            if (_scene == scene && _version == scene.Version)
            {
                return;
            }
            _scene = scene;
            _version = scene.Version;
            Items.Clear();
            var objects = scene.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var obj = objects[i];
                var components = obj.Components;
                for (int c = 0; c < components.Count; c++)
                {
                    if (components[c] is MeshRenderer or Terrain or ParticleEmitter or ContactShadow)
                    {
                        Items.Add(new Drawable(obj, components[c], obj.GetComponent<MeshFilter>(), obj.GetComponent<Impostors>(), obj.GetComponent<SkinnedMesh>()));
                    }
                }
            }
        }
    }

    private void DrawRenderer(SceneObject obj, MeshRenderer renderer, in Drawable parts, in ViewCull cull)
    {
        // A part destroyed this frame is still listed until its object lets it go.
        var filter = parts.Filter is { IsDestroyed: false } f ? f : obj.GetComponent<MeshFilter>();
        var mesh = filter?.SharedMesh;
        if (mesh == null || mesh.VertexCount == 0)
        {
            return;
        }
        // Looked up before culling, so a mesh out of view for a while is not evicted and re-uploaded.
        var gpu = _meshes.Get(mesh, _frame);
        var impostors = parts.Impostors is { IsDestroyed: false } i ? i : obj.GetComponent<Impostors>();
        var rest = impostors?.Rest is { VertexCount: > 0 } r ? _meshes.Get(r, _frame) : null;
        var world = obj.Transform.WorldMatrix;
        var bounds = mesh.Bounds;
        var center = Vector3.Transform(bounds.Center, world);
        float scale = MathF.Max(MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length()), new Vector3(world.M31, world.M32, world.M33).Length());
        float radius = bounds.Extents.Length() * scale;
        if (!cull.Visible(center, radius))
        {
            Culled++;
            return;
        }
        var model = world * s_mirror;
        float distance = Vector3.Distance(center, cull.Eye);
        // An animal is bent to its bones only when it is drawn: every frame near, every second or
        // third far off, and far off in fewer sides. Both bodies stay uploaded, so a change of the
        // two builds nothing.
        if (parts.Skin is { IsDestroyed: false } skin)
        {
            skin.Pose(_frame, distance < 30f ? 1 : distance < 60f ? 2 : 3, distance > FarSkin);
            KeepSkin(skin);
            if (skin.Mesh is { } posed)
            {
                gpu = _meshes.Get(posed, _frame);
            }
        }
        float nearest = distance - radius;
        float perMetre = TerrainDetail.PixelPerMetre(cull.TanHalfFovY, cull.ScreenHeight);
        if (impostors == null && MeshLod.TooSmall(radius, distance, perMetre))
        {
            Culled++;
            return;
        }
        if (impostors != null && _impostors.Ready(impostors, _frame))
        {
            // Trees closer than this are drawn as meshes, the others as pictures.
            float limit = _impostors.NearLimit(impostors, perMetre, _env!, _frame);
            if (distance + radius >= limit)
            {
                _impostors.Queue(impostors, nearest >= limit ? 0f : limit);
                if (nearest < limit)
                {
                    DrawNearTrees(renderer, impostors, limit, cull);
                }
                // What else the mesh held is drawn as it is.
                if (rest == null)
                {
                    return;
                }
                gpu = rest;
            }
        }
        int level = MeshLod.Level(radius, distance, perMetre, MeshLod.Pixels * TerrainDetail.FogSlack(_env!, nearest));
        if (level > 0)
        {
            gpu = GpuMeshCache.Coarse(gpu, level);
        }
        _shader.NearestAt(nearest);
        foreach (var chunk in gpu.Chunks)
        {
            var material = renderer.MaterialForSubMesh(chunk.SubMesh) ?? _fallback;
            if (material.IsTransparent)
            {
                _transparent.Add(new DrawItem(chunk, material, model, distance));
            }
            else
            {
                DrawChunk(chunk, material, model);
            }
        }
    }

    /// <summary>Metres beyond which an animal is drawn in its coarser body.</summary>
    private const float FarSkin = 35f;

    private void KeepSkin(SkinnedMesh skin)
    {
        if (skin.NearMesh is { } near)
        {
            _meshes.Get(near, _frame);
        }
        if (skin.FarMesh is { } far)
        {
            _meshes.Get(far, _frame);
        }
    }

    /// <summary>The trees of a set standing within <paramref name="limit"/> of the eye, each by its own model.</summary>
    private void DrawNearTrees(MeshRenderer renderer, Impostors impostors, float limit, in ViewCull cull)
    {
        var models = impostors.Models;
        foreach (ref readonly var p in impostors.Placements.AsSpan())
        {
            if ((uint)p.Model >= (uint)models.Length || Vector3.Distance(p.Foot, cull.Eye) >= limit)
            {
                continue;
            }
            var mesh = models[p.Model];
            float scale = p.Scale;
            var center = Vector3.Transform(mesh.Bounds.Center, p.Pose);
            if (!cull.Visible(center, mesh.Bounds.Extents.Length() * scale))
            {
                Culled++;
                continue;
            }
            var model = p.Pose * s_mirror;
            _shader.NearestAt(Vector3.Distance(center, cull.Eye) - (mesh.Bounds.Extents.Length() * scale));
            foreach (var chunk in _meshes.Get(mesh, _frame).Chunks)
            {
                DrawChunk(chunk, renderer.MaterialForSubMesh(chunk.SubMesh) ?? _fallback, model);
            }
        }
    }

    private void DrawTerrain(Terrain terrain, in ViewCull cull)
    {
        // Colour comes from the vertices (the splat layers); no texture, no tint.
        var (draws, triangles, culled) = _terrain.Draw(terrain, _shader, _white.Id, cull, _env!, _frame);
        DrawCalls += draws;
        Triangles += triangles;
        TerrainTriangles += triangles;
        Culled += culled;
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0)
        {
            return;
        }
        _transparent.Sort(s_farFirst);
        foreach (var item in _transparent)
        {
            _shader.NearestAt(0f);
            DrawChunk(item.Chunk, item.Material, item.Model);
        }
        _transparent.Clear();
    }

    private void DrawChunk(GpuChunk chunk, Material material, in Matrix4x4 model)
    {
        uint texture = material.MainTexture != null ? _textures.Get(material.MainTexture, _frame).Id : _white.Id;
        var c = material.Color.ToColor32();
        var colour = new Vector4(c.R, c.G, c.B, c.A) * (1f / 255f);
        var offset = material.MainTextureOffset;
        var tiling = material.MainTextureScale;
        _shader.Draw(chunk.Mesh, model, colour, texture, new Vector4(offset.X, offset.Y, tiling.X, tiling.Y));
        DrawCalls++;
        Triangles += chunk.Mesh.TriangleCount;
    }

    private void DrawParticles(Vector3 right, Vector3 up)
    {
        foreach (var emitter in _emitters)
        {
            foreach (ref readonly var p in emitter.Particles)
            {
                var col = emitter.ColorAt(p).ToColor32();
                Quad(Mirror(p.Position), right, up, emitter.SizeAt(p) * 0.5f, col.R, col.G, col.B, col.A);
                ParticleQuads++;
            }
        }
        _emitters.Clear();
    }

    /// <summary>One camera-facing quad into the open batch.</summary>
    internal static void Quad(Vector3 c, Vector3 right, Vector3 up, float half, byte r, byte g, byte b, byte a)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Vector3 rx = right * half, uy = up * half;
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(c.X - rx.X - uy.X, c.Y - rx.Y - uy.Y, c.Z - rx.Z - uy.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X + rx.X - uy.X, c.Y + rx.Y - uy.Y, c.Z + rx.Z - uy.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X + rx.X + uy.X, c.Y + rx.Y + uy.Y, c.Z + rx.Z + uy.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(c.X - rx.X + uy.X, c.Y - rx.Y + uy.Y, c.Z - rx.Z + uy.Z);
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RlColor ToRl(Color c)
    {
        var b = c.ToColor32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    private readonly record struct DrawItem(GpuChunk Chunk, Material Material, Matrix4x4 Model, float Distance);

    /// <summary>
    /// The distance past which the fog leaves nothing of a surface but the fog colour (within half
    /// a step of 8-bit colour); infinite without fog.
    /// </summary>
    internal static float FogHideDistance(RenderEnvironment env) => env.Fog switch
    {
        // The shader's linear fog is full at the end distance.
        FogMode.Linear => env.FogEnd,
        // exp(-(kd)^2) < 0.5/255 once kd > 2.49.
        FogMode.ExponentialSquared when env.FogDensity > 0f => 2.5f / env.FogDensity,
        _ => float.PositiveInfinity,
    };

    /// <summary>
    /// Sphere test against the view frustum, in the camera's own (left-handed) view space, and
    /// against the distance where the fog hides everything.
    /// </summary>
    internal readonly struct ViewCull
    {
        private readonly Matrix4x4 _view;
        private readonly float _tanX, _tanY, _secX, _secY, _near, _far;

        public ViewCull(Vector3 eye, Quaternion rotation, float fieldOfView, float near, float far, Vector2 screen, float fogHide = float.PositiveInfinity)
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye), out _view);
            Eye = eye;
            _tanY = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            _tanX = _tanY * (screen.Y > 0 ? screen.X / screen.Y : 1f);
            _secX = MathF.Sqrt(1f + (_tanX * _tanX));
            _secY = MathF.Sqrt(1f + (_tanY * _tanY));
            _near = near;
            _far = MathF.Min(far, fogHide);
            TanHalfFovY = _tanY;
            ScreenHeight = screen.Y;
        }

        /// <summary>The window's height in pixels, which the detail of distant things is reckoned against.</summary>
        public float ScreenHeight { get; }

        /// <summary>tan(fov/2) vertically: a size over distance times this is its share of half the screen height.</summary>
        public float TanHalfFovY { get; }

        public Vector3 Eye { get; }

        /// <summary>Pixel row of a world point, origin at the bottom, as the camera's own projection puts it.</summary>
        public float ScreenY(Vector3 world, float screenHeight)
        {
            var v = Vector3.Transform(world, _view);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            return ((v.Y / (z * _tanY)) + 1f) * 0.5f * screenHeight;
        }

        public bool Visible(Vector3 center, float radius)
        {
            var v = Vector3.Transform(center, _view);
            return v.Z + radius > _near
                && v.Z - radius < _far
                && Vector3.DistanceSquared(center, Eye) < (_far + radius) * (_far + radius)
                && MathF.Abs(v.X) - (radius * _secX) < v.Z * _tanX
                && MathF.Abs(v.Y) - (radius * _secY) < v.Z * _tanY;
        }
    }
}
