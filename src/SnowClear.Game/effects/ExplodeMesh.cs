using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Effects;

/// <summary>
/// Shatters its object at its first frame: every triangle becomes a small free-flying body, blown
/// outward and spun about the object's up axis, gone a second later; the object itself is destroyed.
/// </summary>
public class ExplodeMesh : Script
{
    protected override void Start() => DivideMesh();

    public void DivideMesh()
    {
        var filter = GetComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>();
        var mesh = filter?.SharedMesh;
        if (mesh == null || renderer == null)
        {
            return;
        }
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uv;
        var materials = renderer.SharedMaterials;
        var t = Transform;
        Vector3 centre = t.Position;
        Quaternion rotation = t.Rotation;
        Vector3 up = t.Up;
        float scale = t.LocalScale.X;

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            int[] indices = mesh.GetIndices(s);
            var material = s < materials.Length ? materials[s] : null;
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                var newVerts = new Vector3[3];
                var newNormals = new Vector3[3];
                var newUvs = new Vector2[3];
                for (int n = 0; n < 3; n++)
                {
                    int index = indices[i + n];
                    newVerts[n] = verts[index] * scale;
                    newNormals[n] = index < normals.Length ? normals[index] : Vector3.UnitY;
                    newUvs[n] = index < uvs.Length ? uvs[index] : Vector2.Zero;
                }
                // The body's pivot is its centre of mass, so the triangle is laid around its own
                // middle and the fragment stands there: it sits exactly where the triangle was,
                // flies out from the object's centre and spins about itself.
                Vector3 middle = (newVerts[0] + newVerts[1] + newVerts[2]) / 3f;
                for (int n = 0; n < 3; n++)
                {
                    newVerts[n] -= middle;
                }
                var piece = new Mesh("Tri" + (i / 3)) { Vertices = newVerts };
                piece.Normals = newNormals;
                piece.Uv = newUvs;
                // Both windings, so the triangle shows from either side.
                piece.Triangles = [0, 1, 2, 2, 1, 0];

                var go = SceneObject.Scene.CreateObject("Tri" + (i / 3));
                // On the layer of what it came from, so a scene can keep debris off chosen layers.
                go.Layer = SceneObject.Layer;
                go.Transform.Position = centre + Vector3.Transform(middle, rotation);
                go.Transform.Rotation = rotation;
                go.AddComponent<MeshRenderer>().Material = material == null ? new Material("Default") : new Material(material);
                go.AddComponent<MeshFilter>().Mesh = piece;
                go.AddComponent(new BoxCollider { Size = piece.Bounds.Size, Center = piece.Bounds.Center });
                var body = go.AddComponent<Rigidbody>();
                body.AddExplosionForce(100f, centre, 100f);
                body.AddTorque(up * Random.Range(-10, 10));
                body.UseGravity = false;
                Destroy(go, 1f);
            }
        }
        Destroy(SceneObject);
    }
}
