using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Hunting;

/// <summary>
/// The forest's procedural meshes. Each model is one mesh with its colours in the vertices, so a
/// tree is one draw call with one white material; shapes are coarse because software GL pays by
/// the triangle and the forest has a thousand of them.
/// </summary>
public static class ForestModels
{
    public static readonly Color32 Needles = new(38, 82, 56);
    public static readonly Color32 DarkNeedles = new(28, 62, 46);
    public static readonly Color32 Bark = new(78, 56, 40);
    public static readonly Color32 Wood = new(168, 132, 92);
    public static readonly Color32 Snow = new(242, 246, 252);
    public static readonly Color32 Stone = new(112, 114, 120);
    public static readonly Color32 Ice = new(178, 206, 226);
    public static readonly Color32 IceSnow = new(226, 236, 246);

    /// <summary>
    /// A snow-laden pine of unit height: a trunk, <paramref name="tiers"/> cones of needles and a
    /// cap of snow on each. About 12 triangles a tier.
    /// </summary>
    public static Mesh Pine(int tiers, float width, Color32 needles, string name)
    {
        var b = new MeshBuilder();
        const int sides = 6;
        b.Color = Bark;
        b.AddCylinder(new Vector3(0f, 0.14f, 0f), 0.032f, 0.02f, 0.28f, 5, false);
        float bottom = 0.16f, top = 1f;
        float step = (top - bottom) / (tiers + 0.6f);
        for (int i = 0; i < tiers; i++)
        {
            float t = tiers == 1 ? 0f : i / (float)(tiers - 1);
            float radius = width * (1f - (t * 0.62f));
            float y0 = bottom + (i * step);
            float h = step * 1.6f;
            b.Color = needles;
            // Only the lowest tier needs a floor: it hides the others' from below.
            b.AddCylinder(new Vector3(0f, y0 + (h * 0.5f), 0f), radius, 0f, h, sides, i == 0);
            // The snow sits on the upper slope of the tier, a little proud of the needles.
            b.Color = Snow;
            float capH = h * 0.55f;
            b.AddCylinder(new Vector3(0f, y0 + h - (capH * 0.5f) + 0.01f, 0f), radius * 0.58f, 0f, capH, sides, false);
        }
        return b.ToMesh(name);
    }

    /// <summary>A lumpy boulder of unit size, snow on the faces that look up.</summary>
    public static Mesh Rock(int seed, string name)
    {
        var sphere = MeshBuilder.Sphere(0.5f, 7, 5);
        var v = sphere.Vertices;
        var colours = new Color32[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            // Lumps from noise on the direction, so seams of the sphere move together.
            float lump = 0.75f + (0.5f * Noise.Perlin((p.X * 3.1f) + seed, (p.Z * 3.1f) + (p.Y * 2.3f) + (seed * 1.7f)));
            p *= lump;
            // Flattened underneath, where it sinks into the ground.
            if (p.Y < -0.1f)
            {
                p.Y = -0.1f + ((p.Y + 0.1f) * 0.3f);
            }
            v[i] = p;
        }
        sphere.Vertices = v;
        sphere.RecalculateNormals();
        var n = sphere.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            colours[i] = n[i].Y > 0.55f ? Snow : Stone;
        }
        sphere.Colors = colours;
        sphere.Name = name;
        sphere.RecalculateBounds();
        return sphere;
    }

    /// <summary>A fallen trunk of unit length along x and unit diameter, pale cut ends, a ridge of snow on top.</summary>
    public static Mesh Log(string name)
    {
        var b = new MeshBuilder { Color = Bark };
        var along = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        var trunk = new MeshBuilder { Color = Bark }.AddCylinder(Vector3.Zero, 0.5f, 0.5f, 1f, 8, false).ToMesh();
        b.Append(trunk, along);
        b.Color = Wood;
        var ends = new MeshBuilder { Color = Wood }.AddCylinder(Vector3.Zero, 0.5f, 0.5f, 1f, 8, true).ToMesh();
        // Only the caps of this second cylinder show past the first: pull its side inside.
        b.Append(ends, Matrix4x4.CreateScale(0.98f, 1.002f, 0.98f) * along);
        b.Color = Snow;
        b.AddBox(new Vector3(0f, 0.48f, 0f), new Vector3(0.96f, 0.14f, 0.55f));
        return b.ToMesh(name);
    }

    /// <summary>A cut stump of unit height and diameter with snow on the cut.</summary>
    public static Mesh Stump(string name)
    {
        var b = new MeshBuilder { Color = Bark };
        b.AddCylinder(new Vector3(0f, 0.5f, 0f), 0.5f, 0.42f, 1f, 7, false);
        b.Color = Snow;
        b.AddCylinder(new Vector3(0f, 1.02f, 0f), 0.44f, 0.3f, 0.06f, 7, true);
        return b.ToMesh(name);
    }

    /// <summary>The lake's ice: a flat disc of unit radius with drifts of snow lying on it.</summary>
    public static Mesh IceSheet(string name)
    {
        var b = new MeshBuilder { Color = Ice };
        const int sides = 28;
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            b.AddVertex(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), Vector3.UnitY, Vector2.Zero);
        }
        for (int i = 0; i < sides; i++)
        {
            b.AddTriangle(centre, centre + 1 + i, centre + 2 + i, Vector3.UnitY);
        }
        b.Color = IceSnow;
        Span<Vector3> drifts = [new(-0.35f, 0f, 0.2f), new(0.3f, 0f, -0.4f), new(0.45f, 0f, 0.35f), new(-0.2f, 0f, -0.55f)];
        for (int d = 0; d < drifts.Length; d++)
        {
            float r = 0.12f + (0.05f * d);
            int c = b.AddVertex(drifts[d] + new Vector3(0f, 0.01f, 0f), Vector3.UnitY, Vector2.Zero);
            for (int i = 0; i <= 9; i++)
            {
                float a = i * MathF.Tau / 9;
                // Stretched across the wind, as drifts lie.
                b.AddVertex(drifts[d] + new Vector3(MathF.Sin(a) * r * 1.8f, 0.01f, MathF.Cos(a) * r), Vector3.UnitY, Vector2.Zero);
            }
            for (int i = 0; i < 9; i++)
            {
                b.AddTriangle(c, c + 1 + i, c + 2 + i, Vector3.UnitY);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A low wooden bench with a snow top, where the test range is shot from.</summary>
    public static Mesh Bench(string name)
    {
        var b = new MeshBuilder { Color = Wood };
        b.AddBox(new Vector3(0f, 0.75f, 0f), new Vector3(1.6f, 0.08f, 0.7f));
        b.Color = Bark;
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            foreach (float z in new[] { -0.28f, 0.28f })
            {
                b.AddBox(new Vector3(x, 0.37f, z), new Vector3(0.1f, 0.74f, 0.1f));
            }
        }
        b.Color = Snow;
        b.AddBox(new Vector3(0f, 0.81f, 0f), new Vector3(1.5f, 0.04f, 0.6f));
        return b.ToMesh(name);
    }

    /// <summary>A marker post of unit height, striped so it reads at a distance.</summary>
    public static Mesh Post(string name)
    {
        var b = new MeshBuilder { Color = Bark };
        b.AddBox(new Vector3(0f, 0.35f, 0f), new Vector3(0.12f, 0.7f, 0.12f));
        b.Color = new Color32(230, 120, 20);
        b.AddBox(new Vector3(0f, 0.85f, 0f), new Vector3(0.13f, 0.3f, 0.13f));
        return b.ToMesh(name);
    }
}
