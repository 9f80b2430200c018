using System.Collections;
using Tovra.Engine;
using Tovra.Packages;
using Tovra.Packages.Operations;

/// <summary>
/// The game's sound: it hears the run's events on the notification centre and plays their effects as one-shots, plays
/// the music bar in a loop on the home screen and during a run, clicks for the buttons, freezes with the game's pause,
/// and follows the player's sound and music switches as they are announced. Its clips come from the package's Runner
/// bundle (or, where no package is loaded, from <see cref="UseClips"/>); a missing clip is silent.
/// </summary>
public sealed class GameSounds : Script
{
    public const string SoundsLocation = "Assets/Runner/Sounds/";

    /// <summary>The clips the game knows, by file name.</summary>
    public static readonly IReadOnlyList<string> ClipNames = ["coin", "jump", "slide", "strike", "crash", "break", "fever", "click", "music"];

    private const float EnemyDownVolume = 0.6f;
    private static readonly List<AssetHandle> handles = [];
    private static IReadOnlyDictionary<string, AudioClip>? givenClips;
    private static GameSounds? current;

    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly List<ulong> listeners = [];
    private NotificationCenter? center;
    private AudioSource? effects;
    private AudioSource? music;
    private bool soundOn;
    private bool musicOn;

    /// <summary>Clips to use where no package is loaded (a game started without the boot, as in tests).</summary>
    public static void UseClips(IReadOnlyDictionary<string, AudioClip>? given) => givenClips = given;

    /// <summary>The button click, from any screen; nothing before the game's sound is ready.</summary>
    public static void Click()
    {
        if (current is not null && current)
        {
            current.Play("click");
        }
    }

    /// <summary>Whether the music is sounding now.</summary>
    public bool IsMusicPlaying => music is not null && music.isPlaying;

    protected override void Awake()
    {
        current = this;
        effects = sceneObject.AddComponent<AudioSource>();
        effects.playOnAwake = false;
        music = sceneObject.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        music.volume = 0.5f;
        soundOn = SoundSettings.Sound;
        musicOn = SoundSettings.Music;
        effects.mute = !soundOn;
        Listen();
    }

    protected override void Start() => StartCoroutine(LoadClips());

    protected override void Update()
    {
        // The shared centre is made afresh when its object goes; follow it.
        if (center is null || !center)
        {
            Listen();
        }
        var flow = GameFlow.Current;
        var run = flow?.Run;
        var screen = flow?.Screen;
        AudioListener.pause = Time.timeScale == 0f || (run is not null && run && run.IsPaused);
        var wantMusic = musicOn && music!.clip is not null
            && (screen == GameScreen.Home || (screen == GameScreen.Run && run is not null && run && run.Simulation is { IsOver: false }));
        if (wantMusic && !music!.isPlaying && !AudioListener.pause)
        {
            music.Play();
        }
        else if (!wantMusic && music!.isPlaying)
        {
            music.Stop();
        }
    }

    protected override void OnDestroy()
    {
        if (center is not null && center)
        {
            foreach (var id in listeners)
            {
                center.RemoveObserver(id);
            }
        }
        listeners.Clear();
        AudioListener.pause = false;
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    private void Listen()
    {
        center = NotificationCenter.DefaultCenter;
        listeners.Clear();
        On(NotificationConstant.UPDATEUSERMONEY, () => Play("coin"));
        On(NotificationConstant.INGAME_INTRO_UP, () => Play("jump"));
        On(NotificationConstant.INGAME_INTRO_DOWN, () => Play("slide"));
        On(NotificationConstant.INGAME_ON_SPECIAL_ATTACK, () => Play("strike"));
        On(NotificationConstant.INGAME_BOSS_ATTACKED, () => Play("break", EnemyDownVolume));
        On(NotificationConstant.INGAME_ON_DIE, () => Play("crash"));
        On(NotificationConstant.INGAME_FERVER_ENTER, () => Play("fever"));
        On(NotificationConstant.UI_AUDIO_OPEN, () => SetSound(true));
        On(NotificationConstant.UI_AUDIO_CLOSE, () => SetSound(false));
        On(NotificationConstant.UI_MUSIC_OPEN, () => musicOn = true);
        On(NotificationConstant.UI_MUSIC_CLOSE, () => musicOn = false);
    }

    private void On(string eventName, Action heard) => listeners.Add(center!.AddObserver(eventName, heard));

    private void SetSound(bool on)
    {
        soundOn = on;
        effects!.mute = !on;
    }

    private void Play(string clipName, float volumeScale = 1f)
    {
        // Switched off, a sound is not started at all (rather than started unheard).
        if (soundOn && clips.TryGetValue(clipName, out var clip))
        {
            effects!.PlayOneShot(clip, volumeScale);
        }
    }

    private IEnumerator LoadClips()
    {
        var package = StartLoadAssetResource._package;
        if (package is null)
        {
            foreach (var (clipName, clip) in givenClips ?? new Dictionary<string, AudioClip>())
            {
                clips[clipName] = clip;
            }
        }
        else
        {
            foreach (var old in handles)
            {
                old.Release();
            }
            handles.Clear();
            foreach (var clipName in ClipNames)
            {
                var location = SoundsLocation + clipName + ".wav";
                if (!package.CheckLocationValid(location))
                {
                    continue;
                }
                var handle = package.LoadAssetAsync<AudioClip>(location);
                yield return handle;
                handles.Add(handle);
                if (handle.GetAssetObject<AudioClip>() is { } clip)
                {
                    clips[clipName] = clip;
                }
            }
        }
        if (package is not null)
        {
            Log.Info("Runner===sounds: " + clips.Count + " clips from the package");
        }
        var missing = ClipNames.Where(name => !clips.ContainsKey(name)).ToList();
        if (missing.Count > 0 && (package is not null || givenClips is not null))
        {
            Log.Warning("Runner===sounds missing from the package: " + string.Join(", ", missing) + "; they stay silent");
        }
        if (clips.TryGetValue("music", out var bar))
        {
            music!.clip = bar;
        }
    }
}
