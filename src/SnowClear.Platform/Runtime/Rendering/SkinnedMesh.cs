using System.Numerics;

namespace SnowClear.Platform.Runtime.Rendering;

/// <summary>
/// A mesh made in its rest pose and how it hangs on bones: each vertex follows one bone, or two
/// blended (a knee, the root of a neck). Shared by every copy of an animal; it holds no pose.
/// </summary>
public sealed class SkinData
{
    public SkinData(Mesh rest, int[] boneA, int[] boneB, float[] weightB, Matrix4x4[] bindInverse)
    {
        if (boneA.Length != rest.VertexCount || boneB.Length != rest.VertexCount || weightB.Length != rest.VertexCount)
        {
            throw new ArgumentException($"Skin of '{rest.Name}': {rest.VertexCount} vertices need as many bone weights.", nameof(boneA));
        }
        Rest = rest;
        BoneA = boneA;
        BoneB = boneB;
        WeightB = weightB;
        BindInverse = bindInverse;
    }

    public Mesh Rest { get; }
    public int[] BoneA { get; }
    public int[] BoneB { get; }
    public float[] WeightB { get; }

    /// <summary>Per bone: the skin's space to the bone's, at rest.</summary>
    public Matrix4x4[] BindInverse { get; }
}

/// <summary>
/// Bends its object's mesh to follow <see cref="Bones"/>: every copy owns one mesh that
/// <see cref="Pose"/> writes into in place, so animating allocates nothing. The renderer poses it
/// once a frame and only when it is drawn; the game's logic never reads the skinned vertices.
/// </summary>
public sealed class SkinnedMesh : Component
{
    public Transform[] Bones = [];
    public MeshFilter? Filter;
    public SkinData? Data;

    /// <summary>The same body in fewer sides, bent instead when the animal is far off; may be absent.</summary>
    public SkinData? FarData;

    private Mesh? _mesh;
    private Mesh? _nearMesh;
    private Mesh? _farMesh;
    private bool _posedFar;
    private Matrix4x4[] _pose = [];
    private int _frame = int.MinValue;

    /// <summary>The mesh this copy bent last, near or far (its filter draws it once posed).</summary>
    public Mesh? Mesh => _mesh;

    /// <summary>This copy's own near and far bodies, for a renderer to keep uploaded.</summary>
    public Mesh? NearMesh => _nearMesh;
    public Mesh? FarMesh => _farMesh;

    /// <summary>Hangs <paramref name="rest"/> on the bones as they stand now, seen from this object.</summary>
    public void Bind(Mesh rest, Transform[] bones, int[] boneA, int[] boneB, float[] weightB)
    {
        Matrix4x4.Invert(Transform.WorldMatrix, out var toSkin);
        var bind = new Matrix4x4[bones.Length];
        for (int b = 0; b < bones.Length; b++)
        {
            Matrix4x4.Invert(bones[b].WorldMatrix * toSkin, out bind[b]);
        }
        Bones = bones;
        Data = new SkinData(rest, boneA, boneB, weightB, bind);
        Filter = GetComponent<MeshFilter>();
        TakeOwnMesh();
    }

    /// <summary>Hangs a coarser body on the same bones, for far off; its bind pose is the near body's.</summary>
    public void BindFar(Mesh rest, int[] boneA, int[] boneB, float[] weightB)
    {
        FarData = new SkinData(rest, boneA, boneB, weightB, Data?.BindInverse ?? []);
        TakeOwnMesh();
    }

    /// <summary>
    /// Bends the mesh to the bones as they stand, once per <paramref name="frame"/>, or only
    /// <paramref name="every"/> frames (an animal far off); whether the vertices moved (a still
    /// animal is not skinned again).
    /// </summary>
    public bool Pose(int frame, int every = 1, bool far = false)
    {
        far &= FarData != null && _farMesh != null;
        var data = far ? FarData : Data;
        var mesh = far ? _farMesh : _nearMesh;
        bool switched = far != _posedFar;
        if (data == null || mesh == null || frame == _frame || (!switched && _frame != int.MinValue && frame - _frame < every && frame > _frame))
        {
            return false;
        }
        _frame = frame;
        _mesh = mesh;
        _posedFar = far;
        if (Filter != null && !ReferenceEquals(Filter.SharedMesh, mesh))
        {
            Filter.SharedMesh = mesh;
        }
        Matrix4x4.Invert(Transform.WorldMatrix, out var toSkin);
        bool moved = false;
        var bones = Bones;
        int count = Math.Min(bones.Length, _pose.Length);
        for (int b = 0; b < count; b++)
        {
            var m = data.BindInverse[b] * bones[b].WorldMatrix * toSkin;
            if (!Near(m, _pose[b]))
            {
                moved = true;
                _pose[b] = m;
            }
        }
        if (!moved && !switched)
        {
            return false;
        }
        var rest = data.Rest.Vertices;
        var restNormals = data.Rest.Normals;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        bool hasNormals = restNormals.Length == rest.Length && normals.Length == rest.Length;
        var a = data.BoneA;
        var bb = data.BoneB;
        var w = data.WeightB;
        for (int i = 0; i < rest.Length; i++)
        {
            ref readonly var ma = ref _pose[a[i]];
            float wb = w[i];
            if (wb <= 0f)
            {
                vertices[i] = Vector3.Transform(rest[i], ma);
                if (hasNormals)
                {
                    normals[i] = Vector3.Normalize(Vector3.TransformNormal(restNormals[i], ma));
                }
                continue;
            }
            ref readonly var mb = ref _pose[bb[i]];
            vertices[i] = Vector3.Lerp(Vector3.Transform(rest[i], ma), Vector3.Transform(rest[i], mb), wb);
            if (hasNormals)
            {
                var n = Vector3.Lerp(Vector3.TransformNormal(restNormals[i], ma), Vector3.TransformNormal(restNormals[i], mb), wb);
                normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : restNormals[i];
            }
        }
        mesh.MarkMoved();
        return true;
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (SkinnedMesh)base.CloneForTemplate();
        // Each copy bends a mesh of its own; the first pose of a copy is always written.
        copy._frame = int.MinValue;
        copy.TakeOwnMesh();
        return copy;
    }

    private void TakeOwnMesh()
    {
        _nearMesh = Own(Data);
        _farMesh = Own(FarData);
        _mesh = _posedFar && _farMesh != null ? _farMesh : _nearMesh;
        _pose = new Matrix4x4[Data?.BindInverse.Length ?? 0];
        // Not the identity: the first pose is always written.
        Array.Fill(_pose, new Matrix4x4());
    }

    private static Mesh? Own(SkinData? data)
    {
        if (data == null)
        {
            return null;
        }
        var mesh = data.Rest.Clone();
        mesh.Name = data.Rest.Name + " (posed)";
        return mesh;
    }

    private static bool Near(in Matrix4x4 x, in Matrix4x4 y)
    {
        const float e = 1e-5f;
        return MathF.Abs(x.M11 - y.M11) < e && MathF.Abs(x.M12 - y.M12) < e && MathF.Abs(x.M13 - y.M13) < e
            && MathF.Abs(x.M21 - y.M21) < e && MathF.Abs(x.M22 - y.M22) < e && MathF.Abs(x.M23 - y.M23) < e
            && MathF.Abs(x.M31 - y.M31) < e && MathF.Abs(x.M32 - y.M32) < e && MathF.Abs(x.M33 - y.M33) < e
            && MathF.Abs(x.M41 - y.M41) < e && MathF.Abs(x.M42 - y.M42) < e && MathF.Abs(x.M43 - y.M43) < e;
    }
}
