/*
 * Each tint walks the skinned and the plain mesh renderers of one model, saves a material's colour
 * under its instance ID before the first write, and then sets the new colour. The restore walks
 * the same model again, looks the colours up by that ID and forgets them afterwards. Only the
 * model of the latest tint is remembered, so restore one model before tinting another. Pass the
 * same property names to both calls, since the names themselves are not stored.
 */
using Tovra.Engine;

/// <summary>
/// Tints chosen colour properties of every material of a model and puts the earlier colours back. The earlier
/// colour is kept per material (its first listed property found), so a second tint before a restore keeps the
/// colours from before the first.
/// </summary>
public sealed class MateriaColorChangeToolForGobj
{
    internal const string NoColorNames = "没有设定需要控制的颜色";

    /// <summary>
    /// Keyed by material instance ID, for materials found on plain mesh renderers; the other
    /// dictionary serves the skinned ones.
    /// </summary>
    public Dictionary<int, Color32> MeshMatireOrigColors = [];

    public Dictionary<int, Color32> SkinneMatireOrigColors = [];

    public SceneObject? ChangeDuiXiang;

    public void ChangeGobjMatireColor(SceneObject? GobjModel, Color32 ChangeColor, string[]? colorNames)
    {
        if (!GobjModel)
        {
            return;
        }
        if (colorNames is null || colorNames.Length == 0)
        {
            Log.Error(NoColorNames);
            return;
        }
        // Remembered for RestOrigColor, which takes no model; null means that there is nothing to
        // restore.
        ChangeDuiXiang = GobjModel;
        Color write = ChangeColor;
        Tint(GobjModel!.GetComponentsInChildren<SkinnedMeshRenderer>(), SkinneMatireOrigColors, colorNames, ref write);
        Tint(GobjModel.GetComponentsInChildren<MeshRenderer>(), MeshMatireOrigColors, colorNames, ref write);
    }

    public void RestOrigColor(string[]? colorNames)
    {
        if (ChangeDuiXiang is null)
        {
            return;
        }
        // Returning before the clearing below keeps the saved colours, so the restore can be
        // repeated with proper names.
        if (colorNames is null || colorNames.Length == 0)
        {
            Log.Error(NoColorNames);
            return;
        }
        // The reference can be set while the object itself tests false; then nothing is written
        // back, but the saved colours are still dropped.
        if (ChangeDuiXiang)
        {
            if (SkinneMatireOrigColors.Count > 0)
            {
                Restore(ChangeDuiXiang.GetComponentsInChildren<SkinnedMeshRenderer>(), SkinneMatireOrigColors, colorNames);
            }
            if (MeshMatireOrigColors.Count > 0)
            {
                Restore(ChangeDuiXiang.GetComponentsInChildren<MeshRenderer>(), MeshMatireOrigColors, colorNames);
            }
        }
        SkinneMatireOrigColors.Clear();
        MeshMatireOrigColors.Clear();
        ChangeDuiXiang = null;
    }

    private static void Tint(Renderer[] renderers, Dictionary<int, Color32> stored, string[] colorNames, ref Color write)
    {
        foreach (var renderer in renderers)
        {
            foreach (var material in renderer.materials)
            {
                if (!material)
                {
                    continue;
                }
                foreach (var name in colorNames)
                {
                    if (!material!.HasProperty(name))
                    {
                        continue;
                    }
                    var key = material.GetInstanceID();
                    // The key holds no property name, so neither a second listed property nor a
                    // second tint replaces the saved colour. Without this check a repeated tint
                    // would save the tint itself as the earlier colour.
                    if (!stored.ContainsKey(key))
                    {
                        Color32 before = material.GetColor(name);
                        stored[key] = before;
                        // The material keeps its own transparency.
                        write.a = before.a / 255f;
                    }
                    material.SetColor(name, write);
                }
            }
        }
    }

    private static void Restore(Renderer[] renderers, Dictionary<int, Color32> stored, string[] colorNames)
    {
        foreach (var renderer in renderers)
        {
            foreach (var material in renderer.materials)
            {
                if (!material)
                {
                    continue;
                }
                foreach (var name in colorNames)
                {
                    // The one saved colour goes to every listed property the material has. A
                    // material whose ID was not saved, such as one assigned since the tint, is
                    // left as it is.
                    if (material!.HasProperty(name) && stored.TryGetValue(material.GetInstanceID(), out var color))
                    {
                        material.SetColor(name, color);
                    }
                }
            }
        }
    }
}
