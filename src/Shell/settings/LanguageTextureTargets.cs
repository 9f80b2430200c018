using Tovra.Engine;

/// <summary>
/// Puts a main texture on every material of a model: the own material instance of each mesh renderer, then of
/// each skinned renderer, then of the renderer of each particle system under it, inactive ones included. It
/// walks the model as <c>MaterialTool.SetGameObjetAllMainTextcure</c> of the material tools does and gives way
/// to it once those tools are part of this build.
/// </summary>
internal static class LanguageTextureTargets
{
    private static readonly int MainTex = Shader.PropertyToID("_MainTex");

    internal static void SetGameObjetAllMainTextcure(SceneObject gobj, Texture? chageTexture)
    {
        foreach (var renderer in gobj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            SetMainTextcure(renderer.material, chageTexture);
        }
        foreach (var renderer in gobj.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            SetMainTextcure(renderer.material, chageTexture);
        }
        foreach (var particles in gobj.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            SetMainTextcure(particles.renderer.material, chageTexture);
        }
    }

    private static void SetMainTextcure(Material? needChageMaterial, Texture? chageTexture)
    {
        if (needChageMaterial is not null && needChageMaterial && needChageMaterial.HasProperty(MainTex))
        {
            needChageMaterial.SetTexture(MainTex, chageTexture);
        }
    }
}
