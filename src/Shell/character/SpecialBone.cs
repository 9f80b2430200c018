using Tovra.Engine;
using TovraGame;

/// <summary>
/// One special object of a model: the body part it belongs to and the object, whose parent is the bone it hangs
/// on. It switches the depth correction of the outlines under it on and off.
/// </summary>
[Serializable]
public sealed class SpecialBone
{
    private const string RimOutlineShader = "Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline";
    private const string OutlineShader = "Hidden/Toony Colors Pro 2/Variants/Desktop Outline";

    public PartIndexType IndexType = PartIndexType.Top;
    public SceneObject? SpecialGobj;

    /// <summary>Whether the game logic may hide the object.</summary>
    public bool CanHideSpecialGobj = true;

    // The outline controllers under the object; built on the first depth-correction call.
    private List<IOutlineDepthCorrection>? Outline;

    /// <summary>
    /// Gathers anew one outline controller for every renderer under the object (not on it) that has an outline
    /// material, giving the renderer's object a controller when it has none.
    /// </summary>
    public void FindDesktopRimOutlineController()
    {
        Outline = [];
        foreach (var child in SpecialGobj!.transform)
        {
            foreach (var renderer in child.FindComponentsInChild<Renderer>(includeSelf: false, includeInactive: true))
            {
                if (HasOutlineMaterial(renderer) && OutlineControllers.GetOrAdd(renderer.sceneObject) is { } controller)
                {
                    Outline.Add(controller);
                }
            }
        }
    }

    public void OpenZCorrection(float Correction, float Offset1, float Offset2)
    {
        if (Outline is null)
        {
            FindDesktopRimOutlineController();
        }
        foreach (var controller in Outline!)
        {
            controller.OpenZCorrection(Correction, Offset1, Offset2);
        }
    }

    public void ResetZCorrection()
    {
        if (Outline is null)
        {
            FindDesktopRimOutlineController();
        }
        foreach (var controller in Outline!)
        {
            controller.ResetZCorrection();
        }
    }

    // The renderer's own instances, in slot order; one outline material is enough.
    private static bool HasOutlineMaterial(Renderer renderer)
    {
        foreach (var material in renderer.materials)
        {
            if (material is not null && material && material.shader is { } shader && shader && shader.name is RimOutlineShader or OutlineShader)
            {
                return true;
            }
        }
        return false;
    }
}
