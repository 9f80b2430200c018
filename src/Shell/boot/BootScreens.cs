using Tovra.Engine;

/// <summary>
/// The boot scene: the built-in document "Scenes/Boot" with the boot controller on its root and the
/// splash, logos, progress screen and message box laid out on the engine UI for 1280 x 720 (the canvas
/// scales for other sizes).
/// </summary>
public static class BootScreens
{
    public const string SceneName = "Boot";

    /// <summary>Loads the boot scene and returns its boot controller, already set up.</summary>
    public static StartApp Load(LoadSceneMode mode = LoadSceneMode.Single)
    {
        var scene = SceneManager.LoadScene(SceneName, mode);
        foreach (var root in scene.GetRootSceneObjects())
        {
            var app = root.GetComponent<StartApp>();
            if (app is not null)
            {
                return app;
            }
        }
        throw new SceneDocumentException(scene.path, "$.objects", "the boot scene has no root object with StartApp");
    }
}
