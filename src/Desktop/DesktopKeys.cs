using Tovra.Desktop.Sdk;
using Tovra.Engine;

namespace Tovra.Desktop;

/// <summary>
/// The keys a person at a desktop expects: Enter or Space press the button of the boot message box that shows,
/// Esc opens and closes the pause menu; while a stand-in SDK dialog shows, none of them does anything. It lives on
/// its own object for the whole run.
/// </summary>
public sealed class DesktopKeys : Script
{
    public PauseMenu? pauseMenu;

    /// <summary>Adds the keys and their pause menu to the running game.</summary>
    public static DesktopKeys Create()
    {
        var keys = new SceneObject("DesktopKeys").AddComponent<DesktopKeys>();
        keys.pauseMenu = PauseMenu.Create();
        EngineObject.DontDestroyOnLoad(keys.sceneObject);
        return keys;
    }

    protected override void Update()
    {
        // A dialog of the stand-in SDKs is on top of everything, the pause menu included: its keys are its own
        // (the path dialog's Esc closes it and does not also open the pause menu).
        if (SdkDialog.anyOpen)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            pauseMenu?.Toggle();
            return;
        }
        if (pauseMenu is { IsOpen: true })
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
        {
            ShownMessageBoxButton()?.onClick.Invoke();
        }
    }

    private static Button? ShownMessageBoxButton()
    {
        foreach (var box in EngineObject.FindObjectsOfType<LoadingTipsWindow>())
        {
            if (box.sceneObject.activeInHierarchy && box.sceneObject.GetComponentInChildren<Button>() is { } button && button.interactable)
            {
                return button;
            }
        }
        return null;
    }
}
