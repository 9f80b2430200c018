using Tovra.Engine;
using TovraGame;

/// <summary>Shows or hides a list of objects of one build variant; a missing list or object is skipped.</summary>
internal static class BuildVariant
{
    public static void Show(List<SceneObject?>? objects, bool active)
    {
        if (objects is null)
        {
            return;
        }
        foreach (var gobj in objects)
        {
            gobj.SetActiveEx(active);
        }
    }
}
