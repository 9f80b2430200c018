/*
 * Drives the game through InputHost the way a player would and checks what the run or the home
 * screen makes of it. Most tests call StartRun to get from the home screen into a run, send input
 * through Press, then read the simulation's lane, height, slide or distance. A run starts in lane
 * 1, with 0 on the left and 2 on the right. Press always advances the game four frames, and the
 * states checked afterwards rely on that small number.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.GameLogic.Tests;

/// <summary>A person's input in a run: keys, mouse swipes and Esc, and the language chosen on the home screen.</summary>
[Collection("Engine")]
public sealed class PlayerInputTests
{
    [Theory]
    [InlineData(KeyCode.LeftArrow, 0)]
    [InlineData(KeyCode.A, 0)]
    [InlineData(KeyCode.RightArrow, 2)]
    [InlineData(KeyCode.D, 2)]
    public void Arrows_and_wasd_switch_lanes(KeyCode key, int lane)
    {
        using var game = StartRun();

        Press(game, () => InputHost.SetKey(key, true), () => InputHost.SetKey(key, false));

        Assert.Equal(lane, game.Flow.Run!.Simulation!.Lane);
    }

    /// <summary>
    /// The pointer's y grows upwards, so +120 is a jump and -120 a slide. Vertical swipes must
    /// leave the runner in lane 1.
    /// </summary>
    [Theory]
    [InlineData(-120f, 0f, 0, false, false)]
    [InlineData(120f, 0f, 2, false, false)]
    [InlineData(0f, 120f, 1, true, false)]
    [InlineData(0f, -120f, 1, false, true)]
    public void A_mouse_drag_is_a_swipe(float dx, float dy, int lane, bool jumps, bool slides)
    {
        using var game = StartRun();
        var run = game.Flow.Run!.Simulation!;

        // The button goes down at the starting point and the empty release keeps it down. The
        // second Press moves the pointer by the drag and then lets go, so the movement happens
        // while the button is held.
        Press(game, () => { InputHost.SetMousePosition(600f, 300f); InputHost.SetMouseButton(0, true); }, () => { });
        Press(game, () => InputHost.SetMousePosition(600f + dx, 300f + dy), () => InputHost.SetMouseButton(0, false));

        Assert.Equal(lane, run.Lane);
        // Read four frames after the pointer moved, while a jump is still in the air and a slide
        // still under way.
        Assert.Equal(jumps, run.Y > 0f);
        Assert.Equal(slides, run.IsSliding);
    }

    [Fact]
    public void J_strikes_with_a_blade_flash_in_front_of_the_hero_that_goes_again()
    {
        var flash = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "package", "Effects", "DaoGuang.prefab"));
        using var game = GameHarness.Start(flash: flash, dressed: true);
        WidgetKit.Click(game.Flow.Home!.StartButton!);
        game.Engine.Step(GameHarness.Frame, 2);

        Press(game, () => InputHost.SetKey(KeyCode.J, true), () => InputHost.SetKey(KeyCode.J, false));

        // The flash can hang under either of two names, so both are looked up.
        var shown = SceneObject.Find("Hero holder")!.transform.Find("DaoGuang left") ?? SceneObject.Find("Hero holder")!.transform.Find("DaoGuang Right");
        Assert.NotNull(shown);
        Assert.True(shown!.sceneObject.activeInHierarchy);
        game.Engine.Step(GameHarness.Frame, 30);
        // Half a second later the object itself must be gone: this tests its conversion to bool,
        // not its active flag.
        Assert.False(shown.sceneObject);
        Assert.DoesNotContain(game.Engine.LogSink.Entries, e => e.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    [Fact]
    public void Esc_pauses_the_run_and_resumes_it()
    {
        using var game = StartRun();
        var run = game.Flow.Run!;

        Press(game, () => InputHost.SetKey(KeyCode.Escape, true), () => InputHost.SetKey(KeyCode.Escape, false));
        // Taken after Press has run its frames, so the pause is already in force and the next 60
        // frames, a full second, must add nothing.
        var distance = run.Simulation!.Distance;
        game.Engine.Step(GameHarness.Frame, 60);

        Assert.True(run.IsPaused);
        Assert.Equal(distance, run.Simulation.Distance);
        Assert.True(SceneObject.Find("Paused")!.activeSelf);

        Press(game, () => InputHost.SetKey(KeyCode.Escape, true), () => InputHost.SetKey(KeyCode.Escape, false));
        game.Engine.Step(GameHarness.Frame, 30);
        Assert.False(run.IsPaused);
        // The run counts 3-2-1 before it goes on.
        Assert.True(run.Countdown!.IsCounting);
        // Half a second after resuming, the pause is over but the countdown still holds the runner
        // in place.
        Assert.Equal(distance, run.Simulation.Distance);
        // Another three seconds outlast the countdown, and the distance grows again.
        game.Engine.Step(GameHarness.Frame, 180);
        Assert.False(run.Countdown.IsCounting);
        Assert.True(run.Simulation.Distance > distance);
    }

    [Fact]
    public void A_language_chosen_on_the_home_screen_is_stored_and_the_screen_speaks_it()
    {
        using var game = GameHarness.Start();
        Assert.Equal(12, game.Flow.Home!.LanguageButtons.Count);

        WidgetKit.Click(SceneObject.Find("Settings")!.GetComponent<Tovra.Widgets.UIButton>()!);
        // The buttons stand in the order of GameTexts.Languages, so the index in that list picks
        // the button.
        WidgetKit.Click(game.Flow.Home.LanguageButtons[GameTexts.Languages.ToList().IndexOf(SystemLanguage.Japanese)]);
        game.Engine.Step(GameHarness.Frame);

        // The choice is stored as the name of the SystemLanguage value.
        Assert.Equal("Japanese", Preferences.GetString("K_P_YY"));
        Assert.Equal("スタート", SceneObject.Find("Start")!.GetComponentInChildren<Tovra.Widgets.UILabel>()!.text);
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("LeftArrow")]
    [InlineData("click")]
    public void A_key_or_click_while_game_time_stands_still_is_no_run_command_once_it_goes_on(string input)
    {
        using var game = StartRun();
        var run = game.Flow.Run!.Simulation!;
        // The host's pause menu stops game time; the key or the click on its Continue button is the menu's.
        Time.timeScale = 0f;
        if (input == "click")
        {
            // Press and release both fall within the standstill, so nothing is still held down
            // when time goes on.
            Press(game, () => { InputHost.SetMousePosition(640f, 330f); InputHost.SetMouseButton(0, true); }, () => InputHost.SetMouseButton(0, false));
        }
        else
        {
            var key = Enum.Parse<KeyCode>(input);
            Press(game, () => InputHost.SetKey(key, true), () => InputHost.SetKey(key, false));
        }
        Time.timeScale = 1f;
        // Ten frames at normal speed give a remembered input the chance to show itself as a lane
        // change, a jump or a strike.
        game.Engine.Step(GameHarness.Frame, 10);

        Assert.Equal(1, run.Lane);
        Assert.False(run.Y > 0f);
        Assert.DoesNotContain(game.Engine.LogSink.Entries, e => e.Message.StartsWith("Runner===strike", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two frames after the click let the run screen and its simulation come into being, since
    /// callers use Flow.Run and Simulation at once.
    /// </summary>
    private static GameHarness StartRun()
    {
        var game = GameHarness.Start();
        WidgetKit.Click(game.Flow.Home!.StartButton!);
        game.Engine.Step(GameHarness.Frame, 2);
        return game;
    }

    // One frame with the input held as set, then the release.
    private static void Press(GameHarness game, Action down, Action up)
    {
        // Keep the order: BeginFrame, then the change of input, then the Step that reads it. The
        // press gets one frame and the release three.
        InputHost.BeginFrame();
        down();
        game.Engine.Step(GameHarness.Frame);
        InputHost.BeginFrame();
        up();
        game.Engine.Step(GameHarness.Frame, 3);
    }
}
