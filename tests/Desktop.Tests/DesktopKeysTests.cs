/*
 * Exercises the desktop keys against the boot's message box, the pause menu and an SDK dialog by
 * stepping an engine frame by frame. The constructor prepares the boot's surroundings, then a test
 * usually loads the boot screens, creates the keys and sends input through Press, reading the
 * outcome from a press counter and the pause menu's state. Which of the three gets a key depends
 * on what is showing at that moment, so the order of the presses matters.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell;

namespace Tovra.Desktop.Tests;

/// <summary>
/// Input, time and the host registry are static, so these tests must not overlap with others that
/// use the engine; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class DesktopKeysTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine and the server both exist
    /// when the constructor uses them. xUnit creates a new instance for each test case.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();
    private readonly LoopbackHttpServer silent = new(_ => null);

    public DesktopKeysTests()
    {
        HostRegistry.Register(AppConstantBridge.ClassName, new HostClassDefinition()
            .StaticMethod("getEvnType", _ => 0)
            .StaticMethod("getBundleVersionName", _ => "1.0.0")
            .StaticMethod("forceUseTestServer", _ => false));
        // The boot's version check asks a server that never answers, so no box comes from it.
        GameVersionChecker._fmtUTxt = silent.Url("/www_tarq/Android/text/{0}.txt");
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void Enter_and_space_press_the_button_of_the_message_box_that_shows(KeyCode key)
    {
        var app = BootScreens.Load();
        var keys = DesktopKeys.Create();
        var presses = 0;
        app.ShowTipsWindow("Could not check", "OK", () => presses++);
        engine.Step();

        Press(key);

        Assert.Equal(1, presses);
        Assert.False(app.TipsWindow!.sceneObject.activeSelf); // the boot's own wrapper hid it first
        Press(key);
        Assert.Equal(1, presses); // no box shows any more
        Assert.False(keys.pauseMenu!.IsOpen);
    }

    [Fact]
    public void Escape_opens_the_pause_menu_which_stops_game_time_and_holds_back_the_box_keys_until_it_closes()
    {
        var app = BootScreens.Load();
        var keys = DesktopKeys.Create();
        var presses = 0;
        app.ShowTipsWindow("Could not check", "OK", () => presses++);
        // Half speed rather than 1, so that restoring the earlier scale can be told from resetting
        // it to normal.
        Time.timeScale = 0.5f;

        Press(KeyCode.Escape);
        Assert.True(keys.pauseMenu!.IsOpen);
        Assert.Equal(0f, Time.timeScale);
        Press(KeyCode.Return);
        Assert.Equal(0, presses);

        Press(KeyCode.Escape);
        Assert.False(keys.pauseMenu.IsOpen);
        Assert.Equal(0.5f, Time.timeScale);
        // The box stayed up throughout, and the Return pressed during the pause was dropped rather
        // than kept for later: the count is 1, not 2.
        Press(KeyCode.Return);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void The_pause_menu_continues_or_quits_and_survives_a_scene_change()
    {
        var keys = DesktopKeys.Create();
        Press(KeyCode.Escape);
        keys.pauseMenu!.ContinueButton!.onClick.Invoke();
        Assert.False(keys.pauseMenu.IsOpen);

        // The same keys object is used after the load, so the menu has to outlive the scene it was
        // first opened in.
        SceneManager.LoadScene(BootScreens.SceneName);
        engine.Step();
        Press(KeyCode.Escape);
        Assert.True(keys.pauseMenu.IsOpen);
        keys.pauseMenu.QuitButton!.onClick.Invoke();
        Assert.True(Application.isQuitRequested);
    }

    [Fact]
    public void While_an_sdk_dialog_shows_its_keys_open_no_pause_menu_and_press_no_box_under_it()
    {
        var app = BootScreens.Load();
        var keys = DesktopKeys.Create();
        var presses = 0;
        app.ShowTipsWindow("Could not check", "OK", () => presses++);
        // A dialog that closes on Esc itself, as the image path dialog does, in the same frame the keys read it.
        var dialog = Tovra.Desktop.Sdk.SdkDialog.Show("Image file", "Type a path", null, ["OK", "Cancel"], _ => { });
        var closer = dialog.sceneObject.AddComponent<EscCloses>();
        closer.dialog = dialog;
        engine.Step();

        Press(KeyCode.Return);
        Press(KeyCode.Escape);
        Assert.Equal(0, presses);
        Assert.False(keys.pauseMenu!.IsOpen);
        // The dialog converts to false once it is gone, even though the variable still holds a
        // reference.
        Assert.False(dialog);

        // With no dialog left, the next Escape reaches the pause menu again.
        Press(KeyCode.Escape);
        Assert.True(keys.pauseMenu.IsOpen);
    }

    private sealed class EscCloses : Script
    {
        public Tovra.Desktop.Sdk.SdkDialog? dialog;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                dialog!.Press("Cancel");
            }
        }
    }

    public void Dispose()
    {
        silent.Dispose();
        engine.Dispose();
    }

    // One frame with the key going down, one with it going up again.
    private void Press(KeyCode key)
    {
        // Each half needs its own input frame. Without the release, a second Press of the same key
        // would find it already held and cause no new key-down.
        InputHost.BeginFrame();
        InputHost.SetKey(key, true);
        engine.Step();
        InputHost.BeginFrame();
        InputHost.SetKey(key, false);
        engine.Step();
    }
}
