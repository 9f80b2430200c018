/*
 * Saves a colour under material and property together, lowers its value by way of ColorTool, and
 * writes it to the material. The saved entry also marks that property as done, so calling the
 * darkening again before a restore changes nothing further. RestOrigColor writes the saved colours
 * back and empties both dictionaries, after which the model can be darkened anew. Only the latest
 * model is remembered, so restore it before passing another.
 */
using System.Globalization;
using Tovra.Engine;

/// <summary>
/// Shows an equipment model as not owned by darkening chosen colour properties (value − 0.5 in HSV), once per
/// material and property, and puts the earlier colours back. Darkening reaches inactive renderers; the restore
/// walks active ones only, so a renderer inactive at restore time keeps its darker colours.
/// </summary>
public sealed class MateriaHSVColorChangeToolForEquipment
{
    /// <summary>
    /// Keyed by the text from Key, for plain mesh renderers; unlike a key of the ID alone, this
    /// lets each property of a material get its own colour back.
    /// </summary>
    public Dictionary<string, Color32> MeshMatireOrigColors = [];

    public Dictionary<string, Color32> SkinneMatireOrigColors = [];

    public SceneObject? ChangeDuiXiang;

    public void ChangeEquipmentMatireColorToNotOwn(SceneObject? GobjModel, string[]? colorNames)
    {
        if (!GobjModel)
        {
            return;
        }
        if (colorNames is null || colorNames.Length == 0)
        {
            Log.Error(MateriaColorChangeToolForGobj.NoColorNames);
            return;
        }
        ChangeDuiXiang = GobjModel;
        Darken(GobjModel!.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true), SkinneMatireOrigColors, colorNames);
        Darken(GobjModel.GetComponentsInChildren<MeshRenderer>(includeInactive: true), MeshMatireOrigColors, colorNames);
    }

    public void RestOrigColor(string[]? colorNames)
    {
        if (ChangeDuiXiang is null)
        {
            return;
        }
        // Without names the saved colours and the model stay in place, so a later call can still
        // restore them.
        if (colorNames is null || colorNames.Length == 0)
        {
            Log.Error(MateriaColorChangeToolForGobj.NoColorNames);
            return;
        }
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
        // Clearing is what permits the next darkening, since Darken skips every key still stored.
        SkinneMatireOrigColors.Clear();
        MeshMatireOrigColors.Clear();
        ChangeDuiXiang = null;
    }

    /// <summary>
    /// Darken and Restore must build the key the same way, or the lookup finds nothing. The
    /// invariant culture keeps the sign of a negative ID the same under every user culture.
    /// </summary>
    private static string Key(Material material, string name) => material.GetInstanceID().ToString(CultureInfo.InvariantCulture) + name;

    private static void Darken(Renderer[] renderers, Dictionary<string, Color32> stored, string[] colorNames)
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
                    var key = Key(material, name);
                    // Stops a second subtraction: a value of 0.9 would otherwise fall to 0.4 on
                    // the first call and be read back as the earlier colour on the next.
                    if (stored.ContainsKey(key))
                    {
                        continue;
                    }
                    Color32 before = material.GetColor(name);
                    float h = 0f, s = 0f, v = 0f;
                    ColorTool.RGBToHSV(before, ref h, ref s, ref v);
                    var darker = v - 0.5f;
                    // Colours with a value below about 0.51 stay as they are instead of turning
                    // black, and are not stored, so the restore passes over them too.
                    if (darker < 0.01f)
                    {
                        continue;
                    }
                    stored[key] = before;
                    // A colour of (0.8, 0.4, 0.4) has hue 0, saturation 0.5 and value 0.8, and
                    // becomes about (0.3, 0.15, 0.15). HSVToRGB returns alpha 1, so the earlier
                    // alpha comes back only with the restore.
                    material.SetColor(name, ColorTool.HSVToRGB(h, s, darker, true));
                }
            }
        }
    }

    private static void Restore(Renderer[] renderers, Dictionary<string, Color32> stored, string[] colorNames)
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
                    // Properties that Darken skipped have no entry and keep their present colour.
                    if (material!.HasProperty(name) && stored.TryGetValue(Key(material, name), out var color))
                    {
                        material.SetColor(name, color);
                    }
                }
            }
        }
    }
}
