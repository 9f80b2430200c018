/*
 * Checks sound by its samples: a test installs clips of one constant level, steps the game and
 * pulls blocks from `AudioOutput.Mix` as a sound device would. A constant level makes each block
 * easy to judge, since it is silent or holds a known value. Clips have to be installed with
 * `GameSounds.UseClips` before the harness starts the game. They are static, so `Dispose` removes
 * them after each test.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Widgets;

namespace Tovra.GameLogic.Tests;

/// <summary>The game's sounds heard through the engine's mixer, as the host pulls them, on the manual clock.</summary>
[Collection("Engine")]
public sealed class GameSoundsTests : IDisposable
{
    /// <summary>
    /// Coin clips hold just this value, so it can be recognised in the mix. `FrameSamples` is the
    /// sound of one frame; blocks are twice as long, for two channels.
    /// </summary>
    private const float CoinLevel = 0.25f;
    private static readonly int FrameSamples = AudioOutput.SampleRate / 60;

    /// <summary>
    /// xUnit creates and disposes an instance for each test case, so clips do not reach the next
    /// one.
    /// </summary>
    public void Dispose() => GameSounds.UseClips(null);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collected_coin_sounds_in_the_mix_unless_the_player_switched_sound_off(bool soundOn)
    {
        // At 64 samples the clip is shorter than one frame's block, so a coin is heard in one
        // block only.
        GameSounds.UseClips(new Dictionary<string, AudioClip> { ["coin"] = Constant(CoinLevel, 64) });
        using var game = GameHarness.Start(autoplaySeconds: 12f, seed: 7);
        var announced = new List<string>();
        NotificationCenter.DefaultCenter.AddObserver(NotificationConstant.UI_AUDIO_CLOSE, () => announced.Add("close"));
        if (!soundOn)
        {
            var toggle = SettingsButton(game, "SoundToggle");
            WidgetKit.Click(toggle);
            Assert.Equal(["close"], announced);
            // The default of 1 shows that the 0 was really stored.
            Assert.Equal(0, Preferences.GetInt(SoundSettings.SoundKey, 1));
            Assert.Equal(SoundToggles.Caption("Sound", on: false), toggle.GetComponentInChildren<UILabel>()!.text);
        }

        var coinFrames = 0;
        var soundingFrames = 0;
        var previous = 0;
        var block = new float[FrameSamples * 2];
        // This condition does the work: `StepUntil` calls it before each step, so one block is
        // pulled per frame. It is called once more in the closing assertion, without a step; the
        // coin count is then unchanged and the block must be silent.
        game.StepUntil(() =>
        {
            AudioOutput.Mix(block);
            var coins = game.Flow.Run?.Simulation?.Coins ?? 0;
            var sounding = block.Any(sample => sample != 0f);
            if (coins > previous)
            {
                // Counts frames in which the number rose, so two coins taken in one frame count
                // once.
                coinFrames++;
                // The coin starts in the block pulled after the frame that collected it.
                Assert.Equal(soundOn, sounding);
                Assert.True(!soundOn || block[0] >= CoinLevel);
            }
            else
            {
                Assert.False(sounding, "a sound without a coin");
            }
            soundingFrames += sounding ? 1 : 0;
            previous = coins;
            return coinFrames >= 3;
        }, 60 * 12);
        Assert.Equal(soundOn ? coinFrames : 0, soundingFrames);
    }

    /// <summary>
    /// Each change of state is given a frame to take effect before the mix is pulled.
    /// </summary>
    [Fact]
    public void Music_plays_on_home_follows_its_switch_and_freezes_with_the_host_pause()
    {
        GameSounds.UseClips(new Dictionary<string, AudioClip> { ["music"] = Constant(0.125f, 4000) });
        using var game = GameHarness.Start();
        var sounds = game.Flow.GetComponent<GameSounds>()!;
        game.Engine.Step(GameHarness.Frame, 2);
        Assert.True(sounds.IsMusicPlaying);
        // Half the clip's level: 0.125 × 0.5 = 0.0625.
        Assert.Equal(0.0625f, MixFrame()[0]);

        Time.timeScale = 0f;
        game.Engine.Step(GameHarness.Frame);
        Assert.True(AudioListener.pause);
        Assert.Equal(0f, MixFrame()[0]);
        Time.timeScale = 1f;
        game.Engine.Step(GameHarness.Frame);

        WidgetKit.Click(SettingsButton(game, "MusicToggle"));
        game.Engine.Step(GameHarness.Frame);
        Assert.False(sounds.IsMusicPlaying);
        Assert.Equal(0f, MixFrame()[0]);
        Assert.Equal(0, Preferences.GetInt(SoundSettings.MusicKey, 1));

        SoundSettings.SetMusic(true);
        game.Engine.Step(GameHarness.Frame);
        Assert.True(sounds.IsMusicPlaying);
    }

    /// <summary>
    /// Clicks the settings button first, so calling this also opens the page that holds the
    /// toggles.
    /// </summary>
    private static UIButton SettingsButton(GameHarness game, string name)
    {
        var home = game.Flow.Home!;
        WidgetKit.Click(home.transform.Find("Menu/Settings")!.GetComponent<UIButton>()!);
        return home.transform.Find("Languages/" + name)!.GetComponent<UIButton>()!;
    }

    private static AudioClip Constant(float level, int frames)
    {
        var clip = AudioClip.Create("constant", frames, 1, AudioOutput.SampleRate);
        var samples = new float[frames];
        Array.Fill(samples, level);
        clip.SetData(samples, 0);
        return clip;
    }

    private static float[] MixFrame()
    {
        var block = new float[FrameSamples * 2];
        AudioOutput.Mix(block);
        return block;
    }
}
