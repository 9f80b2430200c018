using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Widgets;

/// <summary>Helpers of the toolkit.</summary>
public static class UITools
{
    /// <summary>The shared HSV material, loaded once from the resources.</summary>
    public static Material? mHSVmater;

    static UITools() => EngineState.OnReset(static () => mHSVmater = null);

    /// <summary>The shared material "Materials/HSVMaterials" (loaded on first use, or again after it was destroyed).</summary>
    public static Material? HSVmater()
    {
        if (mHSVmater is null || !mHSVmater)
        {
            UIShaders.EnsureRegistered();
            mHSVmater = Resources.Load("Materials/HSVMaterials") as Material;
        }
        return mHSVmater;
    }
}
