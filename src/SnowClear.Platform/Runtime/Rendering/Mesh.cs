using System.Numerics;

namespace SnowClear.Platform.Runtime.Rendering;

/// <summary>
/// Triangle mesh: per-vertex positions, normals, UVs and colours, and one index list per sub-mesh
/// (one material each). Front faces wind clockwise seen from outside. Any change bumps
/// <see cref="Version"/>; a change of vertex count or indices also bumps <see cref="TopologyVersion"/>,
/// so a renderer can refresh buffers in place for the rest.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private int[][] _subMeshes = [[]];

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }
    public int Version { get; private set; }
    public int TopologyVersion { get; private set; }
    public Bounds Bounds { get; private set; }
    public int VertexCount => _vertices.Length;

    /// <summary>The live array. After writing into it in place, call <see cref="MarkChanged"/>.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            bool resized = value.Length != _vertices.Length;
            _vertices = value;
            RecalculateBounds();
            Changed(resized);
        }
    }

    /// <summary>Per-vertex normals; empty until set or recalculated.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value; Changed(false); }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value; Changed(false); }
    }

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color32[] Colors
    {
        get => _colors;
        set { _colors = value; Changed(false); }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            int count = Math.Max(1, value);
            if (count == _subMeshes.Length)
            {
                return;
            }
            var next = new int[count][];
            for (int i = 0; i < count; i++)
            {
                next[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            }
            _subMeshes = next;
            Changed(true);
        }
    }

    /// <summary>Indices of sub-mesh 0 (a single-material mesh's triangles).</summary>
    public int[] Triangles
    {
        get => _subMeshes[0];
        set => SetIndices(value, 0);
    }

    public int[] GetIndices(int subMesh) => _subMeshes[subMesh];

    /// <summary>Sets a sub-mesh's triangle list; indices must be whole triangles within the vertex range.</summary>
    public void SetIndices(int[] indices, int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh '{Name}' has {_subMeshes.Length} sub-meshes, not {subMesh + 1}.");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices are not whole triangles.", nameof(indices));
        }
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Mesh '{Name}': index {i} is outside its {_vertices.Length} vertices.");
            }
        }
        _subMeshes[subMesh] = indices;
        Changed(true);
    }

    /// <summary>Tells renderers that arrays were edited in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Changed(false);
    }

    /// <summary>
    /// Tells renderers that only the positions and normals were edited in place (a skin bent to
    /// its bones), so the texture coordinates and colours need not go to the GPU again.
    /// </summary>
    public void MarkMoved()
    {
        RecalculateBounds();
        Version++;
        _moved = Version;
    }

    /// <summary>Whether every change since <paramref name="version"/> moved vertices only (see <see cref="MarkMoved"/>).</summary>
    public bool OnlyMovedSince(int version) => _moved == Version && _surface <= version;

    private int _moved = -1;
    private int _surface;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Area-weighted vertex normals from the triangles of every sub-mesh. A vertex no triangle
    /// touches keeps the normal it had (or points up).
    /// </summary>
    public void RecalculateNormals()
    {
        var old = _normals.Length == _vertices.Length ? _normals : null;
        var normals = new Vector3[_vertices.Length];
        foreach (var indices in _subMeshes)
        {
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                // Clockwise seen from the front in a left-handed world.
                Vector3 n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : old?[i] ?? Vector3.UnitY;
        }
        _normals = normals;
        Changed(false);
    }

    /// <summary>A deep copy, for objects that need their own editable mesh.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color32[])_colors.Clone(),
            _subMeshes = [.. _subMeshes.Select(s => (int[])s.Clone())],
            Bounds = Bounds,
        };
        return copy;
    }

    /// <summary>Fills every vertex colour, e.g. to tint a procedural model.</summary>
    public void SetColor(Color32 color)
    {
        var colors = new Color32[_vertices.Length];
        Array.Fill(colors, color);
        Colors = colors;
    }

    private void Changed(bool topology)
    {
        Version++;
        _surface = Version;
        if (topology)
        {
            TopologyVersion++;
        }
    }
}
