using System.Globalization;
using Tovra.Engine;

/// <summary>
/// Replaces a character's part renderers with one skinned renderer on a target object, bound to the shared
/// skeleton. Keep mode keeps one sub-mesh and one material copy per part; merge mode makes one sub-mesh with
/// one material whose main texture is an atlas of the parts' textures. Parts with several materials go to
/// children of "SRM4MultiMats", always in keep mode. What a combine makes is owned by its target and released
/// when the target is combined again or destroyed.
/// </summary>
public static class MgrCombineSkin
{
    public const int COMBINE_TEXTURE_MAX = 512;
    public const string COMBINE_DIFFUSE_TEXTURE = "_MainTex";

    /// <summary>The layer of every object the combiner makes.</summary>
    public const int CombinedLayer = 22;

    public const string MultiMaterialContainerName = "SRM4MultiMats";

    private const int AtlasLimit = 2048;
    private const string LogTag = "MgrCombineSkin===";

    public static readonly Color Col_Rim_Def = new(1f, 1f, 1f, 140f / 255f);
    public static readonly Vector4 V4_Rim_Def = new(0f, 0f, 1f, 0f);

    private static readonly int RimMinId = Shader.PropertyToID("_RimMin");
    private static readonly int RimMaxId = Shader.PropertyToID("_RimMax");
    private static readonly int RimColorId = Shader.PropertyToID("_RimColor");
    private static readonly int RimDirId = Shader.PropertyToID("_RimDir");
    private static readonly int MainTexId = Shader.PropertyToID(COMBINE_DIFFUSE_TEXTURE);

    public static bool CombineObject(Transform trsfSKR, Transform trsfBone, SkinnedMeshRenderer?[] meshes, ref List<Material?>? materials, bool combine)
    {
        ArgumentNullException.ThrowIfNull(trsfSKR);
        ArgumentNullException.ThrowIfNull(trsfBone);
        return CombineObject3(trsfSKR.sceneObject, trsfBone.sceneObject, meshes, ref materials, combine);
    }

    /// <summary>Combines the single-material parts on <paramref name="gobSMR"/> and gives each multi-material part a child of its own.</summary>
    public static bool CombineObject3(SceneObject gobSMR, SceneObject gobjBone, SkinnedMeshRenderer?[] meshes, ref List<Material?>? materials, bool combine)
    {
        ArgumentNullException.ThrowIfNull(gobSMR);
        ArgumentNullException.ThrowIfNull(meshes);
        var single = new List<SkinnedMeshRenderer?>();
        var multi = new List<SkinnedMeshRenderer>();
        foreach (var smr in meshes)
        {
            if (smr && smr!.sharedMaterialCount >= 2)
            {
                multi.Add(smr);
            }
            else
            {
                single.Add(smr);
            }
        }
        CombineObject(gobSMR, gobjBone, [.. single], ref materials, combine);
        if (multi.Count == 0)
        {
            return true;
        }
        var container = gobSMR.transform.Find(MultiMaterialContainerName);
        if (container is not null)
        {
            ClearChild(container);
        }
        else
        {
            var made = new SceneObject(MultiMaterialContainerName) { layer = CombinedLayer };
            SetParent(made.transform, gobSMR.transform);
            container = made.transform;
        }
        foreach (var smr in multi)
        {
            var child = new SceneObject(smr.sceneObject.name) { layer = CombinedLayer };
            var attr = child.AddComponent<MatAttr>();
            attr.materials = [];
            List<Material?>? list = attr.materials;
            Combine(child, gobjBone, [smr], ref list, combine: false, adoptMaterialCopies: false);
            attr.m_isNewMat = true;
            attr.AddTo(container, 1f);
        }
        return true;
    }

    /// <summary>The core combine of <paramref name="meshes"/> onto <paramref name="gobSMR"/>.</summary>
    public static bool CombineObject(SceneObject gobSMR, SceneObject gobjBone, SkinnedMeshRenderer?[] meshes, ref List<Material?>? materials, bool combine) =>
        Combine(gobSMR, gobjBone, meshes, ref materials, combine, adoptMaterialCopies: true);

    /// <summary>Makes <paramref name="src"/> a child of <paramref name="parent"/> at its origin, unrotated, at scale one.</summary>
    public static void SetParent(Transform src, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(src);
        src.SetParent(parent, worldPositionStays: false);
        src.localPosition = Vector3.zero;
        src.localEulerAngles = Vector3.zero;
        src.localScale = Vector3.one;
    }

    /// <summary>True when the renderer is missing, has no mesh, or has no material that is present.</summary>
    public static bool IsEmptySMR(SkinnedMeshRenderer? smr)
    {
        if (!smr || smr!.sharedMesh is null)
        {
            return true;
        }
        var all = smr.sharedMaterials;
        foreach (var material in all)
        {
            if (material)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Destroys, at once, every child of <paramref name="src"/>.</summary>
    internal static void ClearChild(Transform src)
    {
        while (src.childCount > 0)
        {
            EngineObject.DestroyImmediate(src.GetChild(0).sceneObject);
        }
    }

    /// <summary>The names from <paramref name="trsf"/> up to (not including) the ancestor named <paramref name="strEnd"/>, each followed by <paramref name="val"/>'s joins.</summary>
    internal static string PStr4Hierarchy(Transform? trsf, string strEnd, string val)
    {
        for (var current = trsf; current; current = current!.parent)
        {
            if (!string.IsNullOrEmpty(strEnd) && string.Equals(current!.name, strEnd, StringComparison.OrdinalIgnoreCase))
            {
                break;
            }
            val = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current!.name, val);
            if (current.parent is null)
            {
                break;
            }
        }
        return val;
    }

    /// <summary>Resets a material's rim light: keyword on, then min, max, colour and direction where the shader has them.</summary>
    internal static void ReRim(Material? mat, float min, float max)
    {
        if (!mat)
        {
            return;
        }
        mat!.EnableKeyword("TCP2_RIMDIR");
        if (mat.HasProperty(RimMinId))
        {
            mat.SetFloat(RimMinId, min);
        }
        if (mat.HasProperty(RimMaxId))
        {
            mat.SetFloat(RimMaxId, max);
        }
        if (mat.HasProperty(RimColorId))
        {
            mat.SetColor(RimColorId, Col_Rim_Def);
        }
        if (mat.HasProperty(RimDirId))
        {
            mat.SetVector(RimDirId, V4_Rim_Def);
        }
    }

    private static bool Combine(SceneObject gobSMR, SceneObject gobjBone, SkinnedMeshRenderer?[] meshes, ref List<Material?>? materials, bool combine, bool adoptMaterialCopies)
    {
        ArgumentNullException.ThrowIfNull(gobSMR);
        ArgumentNullException.ThrowIfNull(gobjBone);
        ArgumentNullException.ThrowIfNull(meshes);
        var skeleton = gobjBone.GetComponentsInChildren<Transform>(includeInactive: true);
        materials ??= [];
        var resources = gobSMR.GetComponent<CombinedSkinResources>() ?? gobSMR.AddComponent<CombinedSkinResources>();
        // A re-combine may feed the target's own renderer back in as a part: the parts are gathered before that
        // renderer goes, and what the previous combine made is released only once the new result is built.
        var previous = resources.TakeAll();

        using var parts = new SkinParts(gobSMR, gobjBone.transform, skeleton);
        foreach (var smr in meshes)
        {
            parts.Add(smr, materials, adoptMaterialCopies ? resources : null);
        }
        var first = materials.Find(m => m);
        if (combine && parts.Entries.Count > 0 && first is null)
        {
            Log.Error(LogTag + gobSMR.name + ": no material to merge; the parts keep their sub-meshes");
            combine = false;
        }

        Material? merged = null;
        Rect[]? rects = null;
        if (combine && parts.Entries.Count > 0)
        {
            merged = new Material(first!) { name = gobSMR.name + " (Merged)" };
            ReRim(merged, 0.65f, 1f);
            rects = PackAtlas(gobSMR.name, merged, materials, resources);
            if (rects is null)
            {
                EngineObject.DestroyImmediate(merged);
                merged = null;
            }
        }
        var existing = gobSMR.GetComponent<SkinnedMeshRenderer>();
        if (existing)
        {
            EngineObject.DestroyImmediate(existing);
        }
        var mesh = merged is not null ? parts.BuildMerged(rects!) : parts.BuildKept();
        if (mesh is not null && parts.OwnsResult(mesh))
        {
            resources.Adopt(mesh);
        }

        var renderer = gobSMR.AddComponent<SkinnedMeshRenderer>();
        renderer.updateWhenOffscreen = true;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        renderer.lightProbeUsage = LightProbeUsage.Off;
        renderer.reflectionProbeUsage = ReflectionProbeUsage.Off;
        renderer.receiveShadows = false;
        renderer.sharedMesh = mesh;
        renderer.bones = [.. parts.Bones];
        if (merged is null)
        {
            renderer.sharedMaterials = [.. materials];
        }
        else
        {
            renderer.sharedMaterials = [merged];
            foreach (var material in materials)
            {
                EngineObject.Destroy(material);
            }
            materials.Clear();
            materials.Add(merged);
            resources.Adopt(merged);
        }
        ReleasePrevious(previous, renderer, resources);
        return true;
    }

    /// <summary>
    /// Destroys what the previous combine made, except what the new renderer still draws with (its own mesh fed
    /// back as the only part, or the old atlas on the copies of its materials), which the target keeps owning.
    /// </summary>
    private static void ReleasePrevious(EngineObject[] previous, SkinnedMeshRenderer renderer, CombinedSkinResources resources)
    {
        var drawn = renderer.sharedMaterials;
        foreach (var old in previous)
        {
            if (ReferenceEquals(old, renderer.sharedMesh) || Array.Exists(drawn, m => m && ReferenceEquals(m!.GetTexture(MainTexId), old)))
            {
                resources.Adopt(old);
            }
            else
            {
                EngineObject.DestroyImmediate(old);
            }
        }
    }

    /// <summary>Packs the materials' main textures into an atlas set on <paramref name="merged"/>; null (logged) when they cannot be packed.</summary>
    private static Rect[]? PackAtlas(string target, Material merged, List<Material?> materials, CombinedSkinResources resources)
    {
        var textures = new Texture2D?[materials.Count];
        Texture2D? blank = null;
        for (var i = 0; i < textures.Length; i++)
        {
            var material = materials[i];
            if (material?.GetTexture(MainTexId) is Texture2D texture && texture)
            {
                if (!texture.isReadable)
                {
                    Log.Error(LogTag + target + ": texture " + texture.name + " of " + material.name + " is not readable, so it cannot go into an atlas; the parts keep their own materials");
                    EngineObject.DestroyImmediate(blank);
                    return null;
                }
                textures[i] = texture;
            }
            else
            {
                // A part without a texture draws its colour on white, as it does on its own.
                textures[i] = blank ??= WhiteTexture();
            }
        }
        var atlas = new Texture2D(COMBINE_TEXTURE_MAX, COMBINE_TEXTURE_MAX, TextureFormat.RGBA32, mipChain: true) { name = target + " (Atlas)" };
        Rect[] rects;
        try
        {
            rects = atlas.PackTextures(textures, 0, AtlasLimit);
        }
        catch (ArgumentException e)
        {
            Log.Error(LogTag + target + ": the atlas cannot be packed (" + e.Message + "); the parts keep their own materials");
            EngineObject.DestroyImmediate(atlas);
            return null;
        }
        finally
        {
            EngineObject.DestroyImmediate(blank);
        }
        for (var i = 0; i < textures.Length; i++)
        {
            if (textures[i] is { } packed && !ReferenceEquals(packed, blank) && rects[i].width * atlas.width < packed.width - 0.5f)
            {
                Log.Error(LogTag + target + ": the parts' textures do not fit an atlas of " + AtlasLimit + "x" + AtlasLimit + "; they are scaled down into it");
                break;
            }
        }
        merged.SetTexture(MainTexId, atlas);
        resources.Adopt(atlas);
        return rects;
    }

    private static Texture2D WhiteTexture()
    {
        var white = new Texture2D(4, 4, TextureFormat.RGBA32, mipChain: false) { name = "white" };
        var pixels = new Color32[16];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        white.SetPixels32(pixels);
        return white;
    }
}
