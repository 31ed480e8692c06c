using System.Numerics;
using SnowClear.Platform.Kits.Ads;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content;

/// <summary>
/// The house adverts' pictures: one of our machines, built as the levels build it, seen from a
/// three-quarter angle and flattened into shaded triangles painted back to front.
/// </summary>
public static class HouseAdPictures
{
    /// <summary>The excavator at work, boom raised and reaching out to the right of the picture.</summary>
    public static AdPicture Excavator()
    {
        // A runtime of its own, so the game's scene and its creation order never see the model.
        var scene = new GameRuntime().ActiveScene;
        var model = MachineModels.Excavator(scene, new Palette());
        model.Cab.Transform.LocalEulerAngles = new Vector3(0f, -25f, 0f);
        model.Boom.Transform.LocalEulerAngles = new Vector3(-12f, 0f, 0f);
        model.Bucket.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        return Flatten(model.Root, yaw: 140f, pitch: 16f);
    }

    /// <summary>Every mesh under <paramref name="root"/>, turned by yaw then pitched down, as a picture.</summary>
    public static AdPicture Flatten(SceneObject root, float yaw, float pitch)
    {
        var view = Matrix4x4.CreateRotationY(yaw * Mathf.Deg2Rad) * Matrix4x4.CreateRotationX(pitch * Mathf.Deg2Rad);
        var light = Vector3.Normalize(Vector3.TransformNormal(new Vector3(-0.5f, 0.9f, -0.3f), view));
        var faces = new List<(float Depth, Vector2 A, Vector2 B, Vector2 C, Color Color)>();
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
        {
            var material = filter.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial;
            if (filter.SharedMesh is not { } mesh || material == null)
            {
                continue;
            }
            var toView = filter.Transform.WorldMatrix * view;
            var vertices = mesh.Vertices;
            var indices = mesh.Triangles;
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = Vector3.Transform(vertices[indices[i]], toView);
                var b = Vector3.Transform(vertices[indices[i + 1]], toView);
                var c = Vector3.Transform(vertices[indices[i + 2]], toView);
                var normal = Vector3.Cross(b - a, c - a);
                if (normal.LengthSquared() < 1e-12f)
                {
                    continue;
                }
                normal = Vector3.Normalize(normal);
                // The eye looks along +z: a face is lit on its side toward the eye.
                if (normal.Z > 0f)
                {
                    normal = -normal;
                }
                float shade = 0.55f + (0.45f * MathF.Max(0f, Vector3.Dot(normal, light)));
                var color = material.Color;
                faces.Add(((a.Z + b.Z + c.Z) / 3f, Flat(a), Flat(b), Flat(c), new Color(color.R * shade, color.G * shade, color.B * shade, 1f)));
            }
        }
        if (faces.Count == 0)
        {
            return new AdPicture([], 1f);
        }
        // Far faces first, so the near ones paint over them.
        faces.Sort((p, q) => q.Depth.CompareTo(p.Depth));
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in faces)
        {
            min = Vector2.Min(min, Vector2.Min(f.A, Vector2.Min(f.B, f.C)));
            max = Vector2.Max(max, Vector2.Max(f.A, Vector2.Max(f.B, f.C)));
        }
        var size = Vector2.Max(max - min, new Vector2(1e-3f));
        var triangles = new List<AdTriangle>(faces.Count);
        foreach (var f in faces)
        {
            var (p, q, r) = ((f.A - min) / size, (f.B - min) / size, (f.C - min) / size);
            // Counter-clockwise as seen on a screen whose y runs down, the winding raylib fills.
            if (((q.X - p.X) * (r.Y - p.Y)) - ((q.Y - p.Y) * (r.X - p.X)) > 0f)
            {
                (q, r) = (r, q);
            }
            triangles.Add(new AdTriangle(p, q, r, f.Color));
        }
        return new AdPicture(triangles, size.X / size.Y);
    }

    // Screen y runs down.
    private static Vector2 Flat(Vector3 v) => new(v.X, -v.Y);
}
