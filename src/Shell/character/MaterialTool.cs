using Tovra.Engine;

/// <summary>
/// Operations on the materials of a renderer or of a whole model: rim light, rim colour, vertex offset, shader
/// swap, main colour and texture, ordering by render queue. "All renderers of a model" are its mesh renderers,
/// then its skinned renderers, inactive ones included. Missing renderers, materials and properties are skipped.
/// </summary>
public sealed class MaterialTool : Script
{
    private static readonly int RimMinId = Shader.PropertyToID("_RimMin");
    private static readonly int RimMaxId = Shader.PropertyToID("_RimMax");
    private static readonly int RimColorId = Shader.PropertyToID("_RimColor");
    private static readonly int RimDirId = Shader.PropertyToID("_RimDir");
    private static readonly int QOffsetId = Shader.PropertyToID("_QOffset");
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int TintColorId = Shader.PropertyToID("_TintColor");
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    /// <summary>The renderer's own material instance, or its shared material when it has none.</summary>
    public static Material? GetMaterial(Renderer? render)
    {
        if (!render)
        {
            return null;
        }
        return render!.HasOwnInstance(0) ? render.material : render.sharedMaterial;
    }

    public static Material? GetsharedMaterial(Renderer? render) => render ? render!.sharedMaterial : null;

    /// <summary>The renderer's own material instance, made when it has none yet.</summary>
    public static Material? GetNewMaterialForInstance(Renderer? render) => render ? render!.material : null;

    public static Material? GetNewMaterialForInstance(Renderer? render, bool isCur)
    {
        _ = isCur;
        return GetMaterial(render);
    }

    public static void ResetRIM(Renderer? render, float min, float max)
    {
        var material = GetMaterial(render);
        SetFloat(material, RimMinId, min);
        SetFloat(material, RimMaxId, max);
    }

    public static void ResetRIM(SceneObject? gobj, float min, float max)
    {
        foreach (var render in AllRenderers(gobj))
        {
            ResetRIM(render, min, max);
        }
    }

    public static void SetRIMColor(Renderer? render, Color _curcolor) => SetColor(GetMaterial(render), RimColorId, _curcolor);

    public static void ResetRIMColor(SceneObject? gobj, Color _curcolor)
    {
        foreach (var render in AllRenderers(gobj))
        {
            SetRIMColor(render, _curcolor);
        }
    }

    public static void SetQOffset(Renderer? render, Vector4 _offest) => SetVector(GetMaterial(render), QOffsetId, _offest);

    /// <summary>The vertex offset on all renderers of the model, then on the renderers of its particle systems.</summary>
    public static void ResetQOffset(SceneObject? gobj, Vector4 _offest)
    {
        foreach (var render in AllRenderers(gobj))
        {
            SetQOffset(render, _offest);
        }
        foreach (var render in ParticleRenderers(gobj))
        {
            SetQOffset(render, _offest);
        }
    }

    /// <summary>On the renderer's own instance: the shader, then rim range and direction where present.</summary>
    public static void ResetShaderRIMForPrive(Renderer? render, Shader? _needshader, Vector4 RimDirection, float min, float max)
    {
        var material = GetNewMaterialForInstance(render);
        if (material is null)
        {
            return;
        }
        if (_needshader is not null)
        {
            material.shader = _needshader;
        }
        SetFloat(material, RimMinId, min);
        SetFloat(material, RimMaxId, max);
        SetVector(material, RimDirId, RimDirection);
    }

    public static void SetRIMColorForInstance(Renderer? render, Color _curcolor) => SetColor(GetNewMaterialForInstance(render), RimColorId, _curcolor);

    public static void ResetShaderAndRim(SceneObject? gobj, Shader? _needshader, Vector4 RimDirection, Color _rimcolor, float min, float max)
    {
        foreach (var render in AllRenderers(gobj))
        {
            ResetShaderRIMForPrive(render, _needshader, RimDirection, min, max);
            SetRIMColorForInstance(render, _rimcolor);
        }
    }

    /// <summary>Main colour, then "_Color" and "_TintColor" where the shader has them.</summary>
    public static void SetMaterialColor(Material? NeedChangeMaterial, Color32 ChangeColor32)
    {
        if (!NeedChangeMaterial)
        {
            return;
        }
        Color color = ChangeColor32;
        NeedChangeMaterial!.color = color;
        SetColor(NeedChangeMaterial, ColorId, color);
        SetColor(NeedChangeMaterial, TintColorId, color);
    }

    /// <summary>Active skinned renderers get the main colour, active mesh renderers "_Color" and "_TintColor", on their own instances.</summary>
    public static void SetModelColor(SceneObject? gobModel, Color NeedColor)
    {
        if (!gobModel)
        {
            return;
        }
        foreach (var render in gobModel!.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            foreach (var material in render.materials)
            {
                if (material)
                {
                    material!.color = NeedColor;
                }
            }
        }
        foreach (var render in gobModel.GetComponentsInChildren<MeshRenderer>())
        {
            foreach (var material in render.materials)
            {
                SetColor(material, ColorId, NeedColor);
                SetColor(material, TintColorId, NeedColor);
            }
        }
    }

    public static void SetMainTextcure(Material? needChageMaterial, Texture? chageTexture)
    {
        if (needChageMaterial && needChageMaterial!.HasProperty(MainTexId))
        {
            needChageMaterial.SetTexture(MainTexId, chageTexture);
        }
    }

    /// <summary>The main texture on the own instance of every renderer of the model and of its particle systems.</summary>
    public static void SetGameObjetAllMainTextcure(SceneObject? gobj, Texture? chageTexture)
    {
        foreach (var render in AllRenderers(gobj))
        {
            SetMainTextcure(GetNewMaterialForInstance(render), chageTexture);
        }
        foreach (var render in ParticleRenderers(gobj))
        {
            SetMainTextcure(GetNewMaterialForInstance(render), chageTexture);
        }
    }

    /// <summary>Lower render queues first, missing materials last.</summary>
    public static int MaterialCompareFunc(Material? left, Material? right)
    {
        var hasLeft = (bool)left;
        var hasRight = (bool)right;
        if ((!hasLeft && !hasRight) || ReferenceEquals(left, right))
        {
            return 0;
        }
        if (!hasLeft)
        {
            return 1;
        }
        if (!hasRight)
        {
            return -1;
        }
        return left!.renderQueue.CompareTo(right!.renderQueue) switch
        {
            < 0 => -1,
            > 0 => 1,
            _ => 0,
        };
    }

    internal static IEnumerable<Renderer> AllRenderers(SceneObject? gobj)
    {
        if (!gobj)
        {
            return [];
        }
        return [.. gobj!.GetComponentsInChildren<MeshRenderer>(includeInactive: true), .. gobj.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)];
    }

    private static IEnumerable<Renderer> ParticleRenderers(SceneObject? gobj)
    {
        if (!gobj)
        {
            yield break;
        }
        foreach (var system in gobj!.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (system.GetComponent<ParticleSystemRenderer>() is { } render)
            {
                yield return render;
            }
        }
    }

    private static void SetFloat(Material? material, int id, float value)
    {
        if (material && material!.HasProperty(id))
        {
            material.SetFloat(id, value);
        }
    }

    private static void SetColor(Material? material, int id, Color value)
    {
        if (material && material!.HasProperty(id))
        {
            material.SetColor(id, value);
        }
    }

    private static void SetVector(Material? material, int id, Vector4 value)
    {
        if (material && material!.HasProperty(id))
        {
            material.SetVector(id, value);
        }
    }
}
