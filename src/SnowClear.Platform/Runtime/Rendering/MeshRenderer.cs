namespace SnowClear.Platform.Runtime.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>, one material per sub-mesh (the last
/// material covers any sub-meshes beyond). <see cref="SharedMaterials"/> are the assigned objects:
/// recolouring one recolours every renderer that uses it. <see cref="Material"/> and
/// <see cref="Materials"/> make this renderer its own copies on first access.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material?[] _materials = [];
    private bool[] _owned = [];

    /// <summary>A copy of the material list; assign a whole array to change it.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value ?? [];
            _owned = new bool[_materials.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                SharedMaterials = [value];
                return;
            }
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>This renderer's own first material, copied from the shared one on first access.</summary>
    public Material Material
    {
        get => OwnSlot(0);
        set
        {
            SharedMaterial = value;
            _owned[0] = true;
        }
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material[] Materials
    {
        get
        {
            var all = new Material[_materials.Length];
            for (int i = 0; i < all.Length; i++)
            {
                all[i] = OwnSlot(i);
            }
            return all;
        }
    }

    /// <summary>Camera layers: a camera draws this renderer when its culling mask has the object's layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The material drawn for a sub-mesh, or null when there is none.</summary>
    public Material? MaterialForSubMesh(int subMesh)
        => _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];

    protected internal override Component CloneForTemplate()
    {
        var copy = (MeshRenderer)base.CloneForTemplate();
        // The copy keeps pointing at the same materials but owns none of them.
        copy._materials = (Material?[])_materials.Clone();
        copy._owned = new bool[_materials.Length];
        return copy;
    }

    private Material OwnSlot(int index)
    {
        if (_materials.Length <= index)
        {
            Array.Resize(ref _materials, index + 1);
            Array.Resize(ref _owned, index + 1);
        }
        if (!_owned[index] || _materials[index] == null)
        {
            var source = _materials[index];
            _materials[index] = source == null ? new Material("Default") : new Material(source) { Name = source.Name + " (Instance)" };
            _owned[index] = true;
        }
        return _materials[index]!;
    }
}
