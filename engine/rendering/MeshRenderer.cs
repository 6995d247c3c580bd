namespace Engine;

/// <summary>
/// Draws a primitive (<see cref="Shape"/>) or a composed <see cref="Mesh"/> with the object's transform.
/// Material slots: part i of a mesh uses slot <see cref="MeshPart.MaterialIndex"/> (the last slot when out of
/// range); no slot at all draws white. <see cref="SharedMaterials"/> are the assigned materials, possibly shared
/// with other renderers; <see cref="Material"/> and <see cref="Materials"/> give this renderer its own copies
/// on first access. A <see cref="MaterialPropertyBlock"/> overrides material properties for this renderer
/// alone without copying the material. Live renderers are listed in the world's <see cref="RenderingSystem"/>,
/// or in the <see cref="RendererGroup"/> of the rig they belong to.
/// </summary>
public class MeshRenderer : Behaviour, IRosterMember
{
    public PrimitiveShape Shape = PrimitiveShape.Box;

    /// <summary>When set, drawn instead of <see cref="Shape"/>.</summary>
    public Mesh? Mesh;

    public Material[] SharedMaterials = Array.Empty<Material>();

    private Material[]? m_ownedArray;

    private MaterialPropertyBlock? m_block;

    int IRosterMember.RosterIndex { get; set; } = -1;

    /// <summary>The group drawing this renderer as one of its parts, or null when listed on its own.</summary>
    internal RendererGroup? Group { get; set; }

    /// <summary>The overrides drawn with, or null when none are set.</summary>
    internal MaterialPropertyBlock? DrawBlock => m_block is { IsEmpty: false } block ? block : null;

    /// <summary>Whether a non-empty property block is set.</summary>
    public bool HasPropertyBlock => m_block is { IsEmpty: false };

    /// <summary>The first material slot, shared.</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set
        {
            if (value == null)
            {
                if (SharedMaterials.Length > 0)
                {
                    OwnedArray(SharedMaterials.Length)[0] = null!;
                }

                return;
            }

            OwnedArray(Math.Max(1, SharedMaterials.Length))[0] = value;
        }
    }

    /// <summary>The first material slot as this renderer's own copy (made on first access).</summary>
    public Material Material
    {
        get => InstanceAt(0);
        set => SharedMaterial = value;
    }

    /// <summary>Every slot as this renderer's own copy (made on first access); setting replaces the slots.</summary>
    public Material[] Materials
    {
        get
        {
            for (var i = 0; i < SharedMaterials.Length; i++)
            {
                InstanceAt(i);
            }

            return (Material[])SharedMaterials.Clone();
        }
        set
        {
            SharedMaterials = (Material[])value.Clone();
            m_ownedArray = SharedMaterials;
        }
    }

    /// <summary>Bounds of the drawn shape in local space.</summary>
    public Bounds LocalBounds => Mesh != null ? Mesh.LocalBounds : Primitives.LocalBounds(Shape);

    /// <summary>Axis-aligned bounds in world space.</summary>
    public Bounds Bounds => Primitives.Transform(LocalBounds, Transform.LocalToWorldMatrix);

    /// <summary>The material a slot draws with (the last slot when out of range), or null when there is none.</summary>
    public Material? GetDrawMaterial(int slot)
    {
        var materials = SharedMaterials;
        if (materials.Length == 0)
        {
            return null;
        }

        return materials[slot < 0 ? 0 : slot >= materials.Length ? materials.Length - 1 : slot];
    }

    /// <summary>Copies <paramref name="properties"/> as this renderer's overrides; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null || properties.IsEmpty)
        {
            m_block?.Clear();
            return;
        }

        (m_block ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="dest"/> (emptied when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (m_block == null)
        {
            dest.Clear();
            return;
        }

        dest.CopyFrom(m_block);
    }

    protected override void OnEnable() => SceneObject.World?.GetSystem<RenderingSystem>().Add(this);

    protected override void OnDisable() => SceneObject.World?.GetSystem<RenderingSystem>().Remove(this);

    private Material InstanceAt(int slot)
    {
        var array = OwnedArray(Math.Max(slot + 1, SharedMaterials.Length));
        var current = array[slot];
        if (current != null && current.InstanceOwner == this)
        {
            return current;
        }

        var copy = current != null ? new Material(current) : new Material();
        copy.Name = (current?.Name is { Length: > 0 } name ? name : Name) + " (Instance)";
        copy.InstanceOwner = this;
        array[slot] = copy;
        return copy;
    }

    /// <summary>The slot array, made this renderer's own (and at least <paramref name="length"/> long) before writing.</summary>
    private Material[] OwnedArray(int length)
    {
        if (!ReferenceEquals(SharedMaterials, m_ownedArray) || SharedMaterials.Length < length)
        {
            var copy = new Material[Math.Max(length, SharedMaterials.Length)];
            Array.Copy(SharedMaterials, copy, SharedMaterials.Length);
            SharedMaterials = copy;
            m_ownedArray = copy;
        }

        return SharedMaterials;
    }
}
