namespace SnowClear.Platform.Runtime.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _ownsMesh;

    /// <summary>The mesh as assigned, possibly shared with other filters.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This filter's own mesh: the shared one is copied on first access, so edits stay here.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh != null && !_ownsMesh)
            {
                _mesh = _mesh.Clone();
                _ownsMesh = true;
            }
            return _mesh;
        }
        set
        {
            _mesh = value;
            _ownsMesh = value != null;
        }
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (MeshFilter)base.CloneForTemplate();
        // A copy made from a template shares the template's mesh until it asks for its own.
        copy._ownsMesh = false;
        return copy;
    }
}
