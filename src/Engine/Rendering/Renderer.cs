namespace Tovra.Engine;

/// <summary>
/// Base of everything that draws. It holds shared materials, one per sub-mesh slot; asking for
/// <see cref="materials"/> or <see cref="material"/> makes a private instance of each shared material on first
/// request, which the renderer owns and destroys with itself. Property blocks override material values for the
/// whole renderer or for one slot without copying materials.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Serialized]
    private Material?[] m_Materials = [];

    private readonly List<Material> ownedInstances = [];
    private MaterialPropertyBlock? wholeBlock;
    private MaterialPropertyBlock?[] slotBlocks = [];
    internal int registrySlot = -1;

    public Material?[] sharedMaterials
    {
        get => (Material?[])m_Materials.Clone();
        set
        {
            // Setting the same number of materials every step (as animators do) reuses the renderer's own array.
            if (value is not null && value.Length == m_Materials.Length && value.Length > 0)
            {
                Array.Copy(value, m_Materials, value.Length);
                return;
            }
            m_Materials = value is null ? [] : (Material?[])value.Clone();
        }
    }

    public Material? sharedMaterial
    {
        get => m_Materials.Length > 0 ? Live(m_Materials[0]) : null;
        set => SetSlot(0, value);
    }

    /// <summary>The renderer's own material instances, one per slot, made on first request.</summary>
    public Material?[] materials
    {
        get
        {
            for (var i = 0; i < m_Materials.Length; i++)
            {
                InstanceAt(i);
            }
            return (Material?[])m_Materials.Clone();
        }
        set => sharedMaterials = value;
    }

    /// <summary>The own instance of slot 0, made on first request.</summary>
    public Material? material
    {
        get => m_Materials.Length > 0 ? InstanceAt(0) : null;
        set => SetSlot(0, value);
    }

    public int sharedMaterialCount => m_Materials.Length;

    /// <summary>Fills <paramref name="m"/> with the shared materials, one per slot, without allocating a new array.</summary>
    public void GetSharedMaterials(List<Material?> m)
    {
        ArgumentNullException.ThrowIfNull(m);
        m.Clear();
        foreach (var material in m_Materials)
        {
            m.Add(Live(material));
        }
    }

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool receiveShadows { get; set; } = true;

    public LightProbeUsage lightProbeUsage { get; set; } = LightProbeUsage.BlendProbes;

    public ReflectionProbeUsage reflectionProbeUsage { get; set; } = ReflectionProbeUsage.BlendProbes;

    public int sortingOrder { get; set; }

    public int sortingLayerID { get; set; }

    /// <summary>Whether a camera drew the renderer in the last frame drawn.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>World-space bounds of what the renderer draws.</summary>
    public virtual Bounds bounds => new(transform.position, Vector3.zero);

    /// <summary>The material of a slot as it will be drawn (live), without making an instance.</summary>
    internal Material? DrawMaterial(int slot) => (uint)slot < (uint)m_Materials.Length ? Live(m_Materials[slot]) : null;

    internal MaterialPropertyBlock? WholeBlock => wholeBlock;

    internal MaterialPropertyBlock? SlotBlock(int slot) => (uint)slot < (uint)slotBlocks.Length ? slotBlocks[slot] : null;

    /// <summary>True when this slot's material is an instance the renderer owns.</summary>
    public bool HasOwnInstance(int slot) => (uint)slot < (uint)m_Materials.Length && m_Materials[slot] is { } m && ownedInstances.Contains(m);

    public bool HasPropertyBlock() => wholeBlock is { isEmpty: false } || Array.Exists(slotBlocks, b => b is { isEmpty: false });

    /// <summary>Fills <paramref name="properties"/> with the renderer-wide values (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (wholeBlock is null)
        {
            properties.Clear();
            return;
        }
        properties.CopyFrom(wholeBlock);
    }

    public void GetPropertyBlock(MaterialPropertyBlock properties, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (SlotBlock(materialIndex) is { } block)
        {
            properties.CopyFrom(block);
            return;
        }
        properties.Clear();
    }

    /// <summary>Takes a copy of the values for the whole renderer; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null)
        {
            wholeBlock = null;
            return;
        }
        (wholeBlock ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>Takes a copy of the values for one material slot only; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties, int materialIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(materialIndex);
        if (properties is null)
        {
            if (materialIndex < slotBlocks.Length)
            {
                slotBlocks[materialIndex] = null;
            }
            return;
        }
        if (materialIndex >= slotBlocks.Length)
        {
            Array.Resize(ref slotBlocks, materialIndex + 1);
        }
        (slotBlocks[materialIndex] ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    internal override void OnAttached() => RenderRegistry.Add(RenderRegistry.Renderers, this, ref registrySlot);

    internal override void CopyStateFrom(Component source, Func<EngineObject?, EngineObject?> map)
    {
        var from = (Renderer)source;
        for (var i = 0; i < m_Materials.Length; i++)
        {
            // The source's own instances stay the source's: the copy gets instances of its own.
            if (m_Materials[i] is { } m && from.ownedInstances.Contains(m))
            {
                var own = new Material(m) { name = m.name };
                ownedInstances.Add(own);
                m_Materials[i] = own;
            }
        }
        if (from.wholeBlock is not null)
        {
            SetPropertyBlock(from.wholeBlock);
        }
        for (var i = 0; i < from.slotBlocks.Length; i++)
        {
            if (from.slotBlocks[i] is { } block)
            {
                SetPropertyBlock(block, i);
            }
        }
        shadowCastingMode = from.shadowCastingMode;
        receiveShadows = from.receiveShadows;
        lightProbeUsage = from.lightProbeUsage;
        reflectionProbeUsage = from.reflectionProbeUsage;
        sortingOrder = from.sortingOrder;
        sortingLayerID = from.sortingLayerID;
    }

    protected override void OnObjectDestroyed()
    {
        RenderRegistry.Remove(RenderRegistry.Renderers, ref registrySlot, static (r, i) => r.registrySlot = i);
        foreach (var instance in ownedInstances)
        {
            DestroyImmediate(instance);
        }
        ownedInstances.Clear();
    }

    private Material? InstanceAt(int slot)
    {
        var shared = Live(m_Materials[slot]);
        if (shared is null)
        {
            return null;
        }
        if (ownedInstances.Contains(shared))
        {
            return shared;
        }
        var instance = new Material(shared) { name = shared.name + " (Instance)" };
        ownedInstances.Add(instance);
        m_Materials[slot] = instance;
        return instance;
    }

    private void SetSlot(int slot, Material? value)
    {
        if (m_Materials.Length <= slot)
        {
            Array.Resize(ref m_Materials, slot + 1);
        }
        m_Materials[slot] = value;
    }

    private static Material? Live(Material? m) => m ? m : null;
}
