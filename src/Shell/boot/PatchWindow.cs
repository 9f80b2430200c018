using Tovra.Engine;
using Tovra.Packages;

/// <summary>The boot progress screen: a status text, a progress bar and the version label.</summary>
public sealed class PatchWindow : Script
{
    public Text? labTips;

    /// <summary>The progress bar, from 0 to 1.</summary>
    public Slider? jinDuSlider;

    public Text? labBanben;

    /// <summary>Kept for the game logic; the shell neither sets nor reads it.</summary>
    public ResourcePackage? curPackge;

    /// <summary>The notice of the screen, shown when it initialises.</summary>
    public SceneObject? ShiLin;

    /// <summary>Version label "Version:" and the installed version, notice shown, empty tip, bar at 0.</summary>
    public void InitPatchWindow()
    {
        if (labBanben)
        {
            labBanben!.text = "Version:" + StartApp.VersionName;
        }
        ShiLin?.SetActive(true);
        SetLabTips("");
        SetJinDuValue(0f);
    }

    public void SetLabTips(string tips)
    {
        if (labTips)
        {
            labTips!.text = tips;
        }
    }

    public void SetJinDuValue(float jindu)
    {
        if (jinDuSlider)
        {
            jinDuSlider!.value = jindu;
        }
    }
}
