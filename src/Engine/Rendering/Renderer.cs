namespace Tovra.Engine;

/// <summary>Draws its object with a shared material; <see cref="material"/> makes an instance owned by this renderer on first use.</summary>
public abstract class Renderer : Component
{
    private Material? instance;

    public bool enabled { get; set; } = true;

    public Material? sharedMaterial { get; set; }

    public Material? material
    {
        get
        {
            if (instance is null && sharedMaterial is not null)
            {
                instance = new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" };
                sharedMaterial = instance;
            }
            return instance ?? sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            instance = null;
        }
    }

    protected override void OnObjectDestroyed()
    {
        if (instance is not null)
        {
            DestroyImmediate(instance);
            instance = null;
        }
    }
}
