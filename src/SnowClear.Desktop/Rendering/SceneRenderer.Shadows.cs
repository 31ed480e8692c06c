using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using Camera = SnowClear.Platform.Runtime.Rendering.Camera;
using Mesh = SnowClear.Platform.Runtime.Rendering.Mesh;

namespace SnowClear.Desktop.Rendering;

/// <summary>
/// Sun shadows: before the frame, what stands near the eye is drawn into the sun's depth map,
/// which the lighting shader then reads; with shadows off (or a driver that cannot), a soft dark
/// patch under each <see cref="ContactShadow"/> instead.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Per quality (1 low, 2 high): the map's side in texels, how far from the eye shadows reach,
    /// in metres, whether casters draw both faces, and the filter's taps per pixel. On software GL
    /// every pixel's taps and the casters' texels are the cost: low takes one tap (four texels
    /// blended) of a 1024² map and front faces only.
    /// </summary>
    private static readonly (int Size, float Reach, bool BothFaces, int Taps)[] s_shadowQualities = [(0, 0f, false, 0), (1024, 36f, false, 1), (2048, 64f, true, 4)];

    private readonly List<ContactShadow> _blobs = new(32);
    private ShadowMap? _shadowMap;
    private bool _shadowsDrawn;
    private Vector4 _shadowParams;
    private int _shadowTaps;

    /// <summary>Sun shadows: 0 off (contact patches instead), 1 low, 2 high.</summary>
    public int Shadows { get; set; }

    /// <summary>Casters drawn into the last frame's shadow map, and their triangles.</summary>
    public int ShadowCasters { get; private set; }
    public int ShadowTriangles { get; private set; }

    /// <summary>
    /// The sun's depth map for the coming frame: call after <see cref="Prepare"/> and before the
    /// frame's framebuffer is bound. Does nothing with shadows off.
    /// </summary>
    public void DrawShadowMap(GameRuntime runtime, int width, int height)
    {
        ShadowCasters = 0;
        ShadowTriangles = 0;
        _shadowsDrawn = false;
        if (Shadows <= 0 || Camera.FindRenderCamera(runtime) is not { } camera)
        {
            return;
        }
        var sun = Light.FindSun(runtime);
        if (sun == null || sun.Intensity <= 0f)
        {
            return;
        }
        _shadowMap ??= new ShadowMap();
        if (!_shadowMap.Available)
        {
            return;
        }
        var (size, reach, bothFaces, taps) = s_shadowQualities[Math.Clamp(Shadows, 1, 2)];
        _shadowTaps = taps;
        var photo = runtime.Photo;
        bool flying = photo.IsActive;
        var eye = flying ? photo.Position : camera.Transform.Position;
        var rotation = flying ? photo.Rotation : camera.Transform.Rotation;
        float fov = flying ? photo.FieldOfView : camera.FieldOfView;
        reach = MathF.Min(reach, FogHideDistance(runtime.Rendering));
        // The sphere round the view's slice out to the reach: its far corners lie on it.
        float tanY = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        float tanX = tanY * (height > 0 ? (float)width / height : 1f);
        float radius = reach * MathF.Sqrt(1f + (tanX * tanX) + (tanY * tanY)) * 0.5f;
        var forward = Vector3.Transform(Rotations.Forward, rotation);
        var center = eye + (forward * (reach * 0.5f));
        var light = Mirror(Vector3.Normalize(sun.Transform.Forward));
        if (!_shadowMap.Begin(size, Mirror(center), radius, light, bothFaces))
        {
            return;
        }
        // Only what can throw a shadow into the view: a caster in the map's box but behind the
        // camera, or whose shadow falls away from it, costs its triangles for nothing.
        var seen = new ViewCull(eye, rotation, fov, camera.NearClipPlane, reach, new Vector2(width, height));
        var view = new ShadowView(_shadowMap.LightView, radius, _shadowMap.Texel, seen, Vector3.Normalize(sun.Transform.Forward));
        CastShadows(runtime.PersistentScene, _persistentSet, camera, view);
        CastShadows(runtime.ActiveScene, _activeSet, camera, view);
        _shadowMap.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // The map's pixels are filled while the frame is submitted.
        HandOff.Now();
        _shadowParams = new Vector4(_shadowMap.Texel * 1.5f, reach * 0.75f, 1f / (reach * 0.25f), 0.6f / size);
        _shadowsDrawn = true;
    }

    /// <summary>
    /// The light's box round the map, and the view the shadows are for: a caster counts when its
    /// sphere is in the box and it, or the shadow it throws along the light down to the ground
    /// (about twice its radius below its middle), is in view.
    /// </summary>
    private readonly struct ShadowView(Matrix4x4 lightView, float radius, float texel, ViewCull seen, Vector3 light)
    {
        private readonly Matrix4x4 _lightView = lightView;
        private readonly ViewCull _seen = seen;
        private readonly Vector3 _light = light;

        public float Texel { get; } = texel;

        public float Radius { get; } = radius;

        /// <param name="world">The caster's middle in the world (not mirrored).</param>
        public bool Holds(Vector3 world, float r)
        {
            var v = Vector3.Transform(Mirror(world), _lightView);
            float depth = -v.Z;
            if (!(MathF.Abs(v.X) < Radius + r && MathF.Abs(v.Y) < Radius + r && depth + r > 0f && depth - r < (Radius * 2f) + ShadowMap.Reach))
            {
                return false;
            }
            float reach = MathF.Min(60f, 2f * r / MathF.Max(0.15f, -_light.Y));
            return _seen.Visible(world, r) || _seen.Visible(world + (_light * (reach * 0.5f)), r) || _seen.Visible(world + (_light * reach), r);
        }
    }

    private void CastShadows(Scene scene, RenderSet set, Camera camera, in ShadowView view)
    {
        set.Follow(scene);
        foreach (ref readonly var d in CollectionsMarshal.AsSpan(set.Items))
        {
            var obj = d.Object;
            if (d.Component is not MeshRenderer { Enabled: true, IsDestroyed: false } renderer
                || obj.IsDestroyed || !obj.ActiveInHierarchy || !camera.SeesLayer(obj.Layer))
            {
                continue;
            }
            var filter = d.Filter is { IsDestroyed: false } f ? f : obj.GetComponent<MeshFilter>();
            if (filter?.SharedMesh is not { VertexCount: > 0 } mesh)
            {
                continue;
            }
            var impostors = d.Impostors is { IsDestroyed: false } i ? i : obj.GetComponent<Impostors>();
            if (impostors != null)
            {
                CastTrees(renderer, impostors, view);
                if (impostors.Rest is not { VertexCount: > 0 } rest)
                {
                    continue;
                }
                mesh = rest;
            }
            var world = obj.Transform.WorldMatrix;
            CastMesh(renderer, mesh, world, view, coarse: 0);
        }
    }

    /// <summary>Each tree of a set inside the map, by the coarsest copy of its model: a shadow is a soft outline.</summary>
    private void CastTrees(MeshRenderer renderer, Impostors impostors, in ShadowView view)
    {
        var models = impostors.Models;
        foreach (ref readonly var p in impostors.Placements.AsSpan())
        {
            if ((uint)p.Model < (uint)models.Length)
            {
                CastMesh(renderer, models[p.Model], p.Pose, view, coarse: MeshLod.CellShares.Length);
            }
        }
    }

    private void CastMesh(MeshRenderer renderer, Mesh mesh, in Matrix4x4 world, in ShadowView view, int coarse)
    {
        var bounds = mesh.Bounds;
        float scale = MathF.Max(MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length()), new Vector3(world.M31, world.M32, world.M33).Length());
        float radius = bounds.Extents.Length() * scale;
        // Parts under a texel leave no shadow worth the draw; nor does the ground itself (a field,
        // a road: flat, or wider than the whole map), which would only cost its triangles again.
        if (radius < view.Texel || radius > view.Radius * 2f || !view.Holds(Vector3.Transform(bounds.Center, world), radius))
        {
            return;
        }
        float height = bounds.Extents.Y * new Vector3(world.M21, world.M22, world.M23).Length();
        if (height < 0.05f * radius && radius > 4f)
        {
            return;
        }
        var gpu = _meshes.Get(mesh, _frame);
        if (coarse > 0)
        {
            gpu = GpuMeshCache.Coarse(gpu, coarse);
        }
        var model = world * s_mirror;
        bool cast = false;
        foreach (var chunk in gpu.Chunks)
        {
            var material = renderer.MaterialForSubMesh(chunk.SubMesh) ?? _fallback;
            if (material.IsTransparent)
            {
                continue;
            }
            _shadowMap!.Draw(chunk.Mesh, chunk.Mesh.TriangleCount * 3, model);
            ShadowTriangles += chunk.Mesh.TriangleCount;
            cast = true;
        }
        ShadowCasters += cast ? 1 : 0;
    }

    /// <summary>
    /// A soft dark patch on the ground under each machine, animal and the hunter, following the
    /// ground's slope at its corners and fading as the object rises off it.
    /// </summary>
    private void DrawContactShadows(GameRuntime runtime)
    {
        if (_blobs.Count == 0)
        {
            return;
        }
        var terrain = runtime.ActiveTerrain;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var blob in _blobs)
        {
            var obj = blob.SceneObject;
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }
            var t = obj.Transform;
            var at = t.Position;
            var fwd = t.Forward;
            fwd = new Vector3(fwd.X, 0f, fwd.Z);
            fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
            var side = new Vector3(fwd.Z, 0f, -fwd.X);
            // A patch a little wider than the body, so its soft rim shows round the feet or wheels.
            float half = blob.Radius * 1.35f;
            float length = (blob.Length > 0f ? blob.Length : blob.Radius) * 1.25f;
            float ground = terrain?.SampleHeight(at) ?? at.Y;
            float lift = MathF.Max(0f, at.Y - ground);
            float strength = Math.Clamp(1f - (lift / 3f), 0f, 1f);
            if (strength <= 0f)
            {
                continue;
            }
            byte alpha = (byte)(150f * strength);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(18, 22, 32, alpha);
            Corner(terrain, at - (side * half) - (fwd * length), 0f, 1f);
            Corner(terrain, at + (side * half) - (fwd * length), 1f, 1f);
            Corner(terrain, at + (side * half) + (fwd * length), 1f, 0f);
            Corner(terrain, at - (side * half) + (fwd * length), 0f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Platform.Runtime.Terrains.Terrain? terrain, Vector3 at, float u, float v)
    {
        float y = (terrain?.SampleHeight(at) ?? at.Y) + 0.06f;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, y, -at.Z);
    }
}
