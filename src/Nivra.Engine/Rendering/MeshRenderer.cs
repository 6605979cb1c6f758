namespace Nivra.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with one material per sub-mesh (up to two). Reading
/// <see cref="Material"/> or <see cref="Materials"/> gives this renderer its own copies first.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = Array.Empty<Material>();
    private bool _ownsMaterials;

    public Mesh? Mesh { get; set; }

    /// <summary>The materials as assigned, possibly shared with other renderers.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value;
            _ownsMaterials = false;
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SharedMaterials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own first material.</summary>
    public Material Material
    {
        get
        {
            var own = Materials;
            return own.Length > 0 ? own[0] : throw new InvalidOperationException($"renderer on '{Name}' has no material");
        }
    }

    /// <summary>This renderer's own materials, copied from the shared ones on first use.</summary>
    public Material[] Materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                _materials = Array.ConvertAll(_materials, m => m.Clone());
                _ownsMaterials = true;
            }
            return _materials;
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>A soft shadow on the ground under its object, which the low quality preset leaves out.</summary>
    public bool IsSoftShadow { get; set; }

    /// <summary>Street furniture and the like, which lower quality presets leave out beyond <see cref="QualitySettings.DetailDistance"/>.</summary>
    public bool IsDetail { get; set; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        LiveComponents<MeshRenderer>.Add(this);
    }

    protected internal override void OnDisable()
    {
        LiveComponents<MeshRenderer>.Remove(this);
        base.OnDisable();
    }
}
