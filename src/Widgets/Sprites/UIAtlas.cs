using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// A texture with named sprite regions, shared by the sprites drawn from it through one material (so they
/// batch together). Lives on a scene object, so prefabs and package content can carry it.
/// </summary>
public sealed class UIAtlas : Script
{
    [Serialized]
    private Material? material;

    [Serialized]
    private List<UISpriteData> mSprites = [];

    private readonly Dictionary<string, UISpriteData> byName = new(StringComparer.Ordinal);
    private int indexedCount = -1;

    /// <summary>Called after <see cref="MarkAsChanged"/>: sprites and emoji providers reload what they took from the atlas.</summary>
    public event Action? onChange;

    /// <summary>Bumped by every change; sprites refill when it moves.</summary>
    public int version { get; private set; }

    public Material? spriteMaterial
    {
        get => material;
        set
        {
            if (!ReferenceEquals(material, value))
            {
                material = value;
                MarkAsChanged();
            }
        }
    }

    public Texture? texture => material is { } m && m ? m.mainTexture : null;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2227", Justification = "Game code replaces the whole sprite list, which rebuilds the name index.")]
    public List<UISpriteData> spriteList
    {
        get => mSprites;
        set
        {
            mSprites = value ?? [];
            MarkAsChanged();
        }
    }

    /// <summary>The sprite of that name, or null.</summary>
    public UISpriteData? GetSprite(string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName))
        {
            return null;
        }
        if (indexedCount != mSprites.Count)
        {
            byName.Clear();
            foreach (var s in mSprites)
            {
                byName.TryAdd(s.name, s);
            }
            indexedCount = mSprites.Count;
        }
        return byName.GetValueOrDefault(spriteName);
    }

    /// <summary>Tells the sprites drawn from the atlas (and its listeners) that its texture, material or sprites changed.</summary>
    public void MarkAsChanged()
    {
        indexedCount = -1;
        version++;
        var panels = UIPanel.list;
        for (var p = 0; p < panels.Count; p++)
        {
            var panel = panels[p];
            foreach (var w in panel.widgetsInDepthOrder)
            {
                if (w is UISprite s && ReferenceEquals(s.atlas, this))
                {
                    s.MarkAsChanged();
                    panel.RebuildAllDrawCalls();
                }
            }
        }
        onChange?.Invoke();
    }

    /// <summary>Makes an atlas object from a texture and its sprite regions.</summary>
    public static UIAtlas Create(string name, Texture2D texture, IEnumerable<UISpriteData> sprites)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var atlas = new SceneObject(name).AddComponent<UIAtlas>();
        var m = new Material(UIShaders.FindOrPlain(UIShaders.Colored)) { name = UIShaders.MaterialPrefix + name, mainTexture = texture };
        atlas.material = m;
        atlas.mSprites = [.. sprites];
        atlas.MarkAsChanged();
        return atlas;
    }
}
