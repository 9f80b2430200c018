using System.Collections;
using Tovra.Engine;

/// <summary>
/// The game's entry component. The shell calls <see cref="SetInitializeGameData"/> once, then adds
/// this component to a new object "GameInitialize", which starts the game: it reports its own start on
/// the boot progress screen, then shows the home screen.
/// </summary>
public sealed class GameInitialize : Script
{
    public const string WelcomeLocation = "Assets/Demo/welcome.txt";
    public const string BackgroundLocation = "Assets/Demo/home.png";

    private static Action<string, float>? progress;

    /// <summary>The play mode the shell booted with.</summary>
    public static ResourcePlayMode PlayMode { get; private set; }

    /// <summary>The home screen once it is shown.</summary>
    public static HomeScreen? Home { get; private set; }

    /// <summary>The boot progress screen, which the game keeps using while it starts.</summary>
    public static void SetInitializeGameData(Action<string, float> progressCallBack, ResourcePlayMode playMode)
    {
        progress = progressCallBack;
        PlayMode = playMode;
        Home = null;
        Log.Info("GameInitialize===" + (int)playMode);
    }

    /// <summary>Writes to the boot progress screen.</summary>
    public static void ReportProgress(string text, float fraction) => progress?.Invoke(text, fraction);

    protected override void Start()
    {
        Log.Info("GameInitialize===start");
        StartCoroutine(Enter());
    }

    private IEnumerator Enter()
    {
        const int Steps = 5;
        for (var step = 0; step <= Steps; step++)
        {
            ReportProgress("TOVRA", (float)step / Steps);
            yield return new WaitForSeconds(0.1f);
        }
        Home = HomeScreen.Show();
        var package = StartLoadAssetResource._package;
        if (package is null)
        {
            yield break;
        }
        if (package.CheckLocationValid(BackgroundLocation))
        {
            var picture = package.LoadAssetAsync<Texture2D>(BackgroundLocation);
            yield return picture;
            if (picture.GetAssetObject<Texture2D>() is { } texture)
            {
                Home.SetBackground(texture);
            }
            picture.Release();
        }
        if (package.CheckLocationValid(WelcomeLocation))
        {
            var text = package.LoadAssetAsync<TextAsset>(WelcomeLocation);
            yield return text;
            if (text.GetAssetObject<TextAsset>() is { } welcome)
            {
                Home.SetWelcome(welcome.text);
            }
            text.Release();
        }
    }
}
