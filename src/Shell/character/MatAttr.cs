using Tovra.Engine;

/// <summary>
/// Sits on each child object the skin combiner makes for a part with several materials, and owns the material
/// copies made for that child: they are destroyed with it.
/// </summary>
public sealed class MatAttr : Script
{
    [Serialized]
    private Transform? _trsfSelf;

    [Serialized]
    private SceneObject? _gobjSelf;

    /// <summary>True when <see cref="materials"/> holds copies the combiner made, owned here.</summary>
    public bool m_isNewMat;

    public List<Material?> materials = [];

    public Transform trsfSelf => _trsfSelf ? _trsfSelf! : (_trsfSelf = transform);

    public SceneObject gobjSelf => _gobjSelf ? _gobjSelf! : (_gobjSelf = sceneObject);

    /// <summary>Puts this object under <paramref name="parent"/> at its origin, scaled uniformly by <paramref name="locScale"/>.</summary>
    public void AddTo(Transform parent, float locScale)
    {
        MgrCombineSkin.SetParent(trsfSelf, parent);
        trsfSelf.localScale = new Vector3(locScale, locScale, locScale);
    }

    /// <summary>Destroys the owned copies (deferred) and empties the list.</summary>
    public void ClearMats()
    {
        if (m_isNewMat)
        {
            m_isNewMat = false;
            foreach (var material in materials)
            {
                Destroy(material);
            }
        }
        materials.Clear();
    }

    protected override void OnDestroy() => ClearMats();
}
