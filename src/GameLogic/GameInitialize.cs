using System.Collections;
using Tovra.Engine;
using Tovra.Packages;
using Tovra.Packages.Operations;

/// <summary>
/// The game's entry component. The shell calls <see cref="SetInitializeGameData"/> once, then adds
/// this component to a new object "GameInitialize", which starts the game: it reports its own start on
/// the boot progress screen, reads the level and the texts from the package, then shows the home screen.
/// </summary>
public sealed class GameInitialize : Script
{
    public const string WelcomeLocation = "Assets/Demo/welcome.txt";
    public const string BackgroundLocation = "Assets/Demo/home.png";
    public const string LevelLocation = "Assets/Runner/level.json";
    public const string TextsLocation = "Assets/Runner/texts.json";
    public const string WardrobeLocation = "Assets/Runner/wardrobe.json";
    public const string ProgressionLocation = "Assets/Runner/progression.json";
    public const string FlashLocation = "Assets/Effects/DaoGuang.prefab";
    public const string CharacterPrefabs = "Assets/Character/Prefabs/";

    /// <summary>The folder of the theme documents (<c>NAME.json</c>) and, under <c>Models/</c>, the world's models.</summary>
    public const string WorldFolder = "Assets/World/";

    /// <summary>The file kinds a world model may come as, in the order they are looked for.</summary>
    public static readonly IReadOnlyList<string> WorldModelExtensions = [".glb", ".gltf", ".prefab"];

    // The hero's templates live as long as their handles: they are released when the game starts again.
    private static readonly List<AssetHandle> heroHandles = [];
    private static readonly List<AssetHandle> worldHandles = [];
    private static (string? Theme, IReadOnlyDictionary<string, SceneObject>? Models)? givenWorld;

    private static Action<string, float>? progress;
    private static (string? Level, string? Texts, string? Flash, string? Wardrobe, string? Progression)? givenContent;
    private static IReadOnlyDictionary<string, SceneObject>? givenHero;

    /// <summary>The play mode the shell booted with.</summary>
    public static ResourcePlayMode PlayMode { get; private set; }

    /// <summary>The home screen once it is shown.</summary>
    public static HomeScreen? Home => GameFlow.Current?.Home;

    /// <summary>The package's welcome text, once read.</summary>
    public static string? Welcome { get; private set; }

    /// <summary>The package's blade flash document, once read.</summary>
    public static string? FlashDocument { get; private set; }

    /// <summary>The package's home picture, once read.</summary>
    public static Texture2D? Background { get; private set; }

    /// <summary>The boot progress screen, which the game keeps using while it starts.</summary>
    public static void SetInitializeGameData(Action<string, float> progressCallBack, ResourcePlayMode playMode)
    {
        progress = progressCallBack;
        PlayMode = playMode;
        Welcome = null;
        Background = null;
        FlashDocument = null;
        Log.Info("GameInitialize===" + (int)playMode);
    }

    /// <summary>
    /// The level and text documents to use where no package is loaded (a game started without the boot, as in tests);
    /// a loaded package always wins.
    /// </summary>
    internal static void UseContent(string? levelDocument, string? textsDocument, string? flashDocument = null, string? wardrobeDocument = null, string? progressionDocument = null) =>
        givenContent = (levelDocument, textsDocument, flashDocument, wardrobeDocument, progressionDocument);

    /// <summary>The theme document and world models (by name) to use where no package is loaded.</summary>
    internal static void UseWorld(string? themeDocument, IReadOnlyDictionary<string, SceneObject>? models) => givenWorld = (themeDocument, models);

    /// <summary>The hero's templates (the runner and the wardrobe models by name) to use where no package is loaded.</summary>
    internal static void UseHero(IReadOnlyDictionary<string, SceneObject>? templates) => givenHero = templates;

    /// <summary>Writes to the boot progress screen.</summary>
    public static void ReportProgress(string text, float fraction) => progress?.Invoke(text, fraction);

    protected override void Start()
    {
        Log.Info("GameInitialize===start");
        sceneObject.AddComponent<ScreenShapeWatch>();
        StartCoroutine(Enter());
    }

    private IEnumerator Enter()
    {
        const int Steps = 5;
        // The boot's last line tells the player what happens, in their language (the boot's own table).
        var preparing = LocalizationDataConfig.Shared?.GetLanguage("PreparingGame") is { } text && text != "PreparingGame" ? text : "Getting the road ready…";
        for (var step = 0; step <= Steps; step++)
        {
            ReportProgress(preparing, (float)step / Steps);
            yield return new WaitForSeconds(0.1f);
        }
        var package = StartLoadAssetResource._package;
        string? levelText = givenContent?.Level;
        string? textsText = givenContent?.Texts;
        string? wardrobeText = givenContent?.Wardrobe;
        string? progressionText = givenContent?.Progression;
        string? wardrobeMissing = givenContent is not null && wardrobeText is null ? "no wardrobe document is given" : null;
        FlashDocument = givenContent?.Flash;
        string? missing = package is null && givenContent is null ? "no package is loaded" : null;
        if (package is not null)
        {
            var level = new TextRead(package, LevelLocation);
            yield return level.Run();
            levelText = level.Text;
            missing = level.Problem;
            var texts = new TextRead(package, TextsLocation);
            yield return texts.Run();
            textsText = texts.Text;
            var wardrobe = new TextRead(package, WardrobeLocation);
            yield return wardrobe.Run();
            wardrobeText = wardrobe.Text;
            wardrobeMissing = wardrobe.Problem;
            var progressionRead = new TextRead(package, ProgressionLocation);
            yield return progressionRead.Run();
            progressionText = progressionRead.Text;
            var flash = new TextRead(package, FlashLocation);
            yield return flash.Run();
            FlashDocument = flash.Text;
            var welcome = new TextRead(package, WelcomeLocation);
            yield return welcome.Run();
            Welcome = welcome.Text?.Trim();
            if (package.CheckLocationValid(BackgroundLocation))
            {
                var picture = package.LoadAssetAsync<Texture2D>(BackgroundLocation);
                yield return picture;
                Background = picture.GetAssetObject<Texture2D>();
                picture.Release();
            }
        }
        yield return LoadHero(package);
        if (GameTexts.Load(textsText) is { } textProblem)
        {
            Log.Warning("Runner===" + textProblem + "; texts show their keys");
        }
        UseWardrobe(wardrobeText, wardrobeMissing ?? (package is null && givenContent is null ? "no package is loaded" : null));
        var (read, problem) = levelText is null ? (null, missing ?? "the level data is missing") : RunnerLevelReader.Read(levelText);
        yield return LoadWorld(package, (read ?? RunnerLevel.Default).Theme);
        var (progression, progressionProblem) = progressionText is null ? (null, "the progression document is missing") : ProgressionReader.Read(progressionText);
        GameFlow.Begin(read, problem, AutoplaySettings.FromBuildSettings(), progression, progressionProblem);
    }

    /// <summary>Sells by the package's wardrobe document; one that is missing or refused leaves the built-in catalogue, and one line says why.</summary>
    private static void UseWardrobe(string? text, string? missing)
    {
        var (document, problem) = text is null ? (null, missing ?? "the wardrobe document is missing") : WardrobeDocumentReader.Read(text);
        WardrobeCatalog.Use(document, problem);
        if (problem is not null)
        {
            Log.Warning("Runner===" + problem + "; the built-in wardrobe prices are used");
        }
    }

    /// <summary>
    /// The dressed hero from the package's Character bundle; without it (or with a model missing) the boxes runner,
    /// and one log line says why.
    /// </summary>
    private static IEnumerator LoadHero(ResourcePackage? package)
    {
        foreach (var old in heroHandles)
        {
            old.Release();
        }
        heroHandles.Clear();
        var templates = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        if (package is null && givenHero is not null)
        {
            foreach (var (model, template) in givenHero)
            {
                templates[model] = template;
            }
        }
        if (package is not null)
        {
            foreach (var model in WardrobeCatalog.Models.Prepend(CharacterHeroProvider.RunnerModel))
            {
                var location = CharacterPrefabs + model + ".prefab";
                if (!package.CheckLocationValid(location))
                {
                    continue;
                }
                var handle = package.LoadAssetAsync<SceneObject>(location);
                yield return handle;
                heroHandles.Add(handle);
                if (handle.GetAssetObject<SceneObject>() is { } template)
                {
                    templates[model] = template;
                }
            }
        }
        var missing = CharacterHeroProvider.Missing(templates);
        if (missing.Count == 0)
        {
            GameHero.Provider = new CharacterHeroProvider(templates);
            yield break;
        }
        GameHero.Provider = new BoxHeroProvider();
        Log.Warning("Runner===the Character bundle cannot be loaded (" + (package is null && givenHero is null ? "no package is loaded" : "missing " + string.Join(", ", missing)) + "); the hero is made of boxes");
    }

    /// <summary>
    /// The theme the level names and its models from the package's World bundle; a theme missing or refused leaves the
    /// built-in one, a model missing a stand-in box, and one log line says which.
    /// </summary>
    private static IEnumerator LoadWorld(ResourcePackage? package, string themeName)
    {
        foreach (var old in worldHandles)
        {
            old.Release();
        }
        worldHandles.Clear();
        string? text = givenWorld?.Theme;
        string? missing = package is null && givenWorld is null ? "no package is loaded" : null;
        var models = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        if (package is null && givenWorld?.Models is { } given)
        {
            foreach (var (name, model) in given)
            {
                models[name] = model;
            }
        }
        if (package is not null)
        {
            var read = new TextRead(package, WorldFolder + themeName + ".json");
            yield return read.Run();
            text = read.Text;
            missing = read.Problem;
        }
        var (theme, problem) = text is null ? (null, missing ?? $"the theme \"{themeName}\" is missing") : WorldThemeReader.Read(themeName, text);
        if (problem is not null)
        {
            Log.Warning("Runner===" + problem + "; the built-in world is played");
        }
        theme ??= WorldTheme.Default;
        var wanted = theme.ModelNames.Concat(Enumerable.Range(0, ItemLooks.Count).Select(ItemLooks.ModelName)).ToList();
        if (package is not null)
        {
            foreach (var name in wanted)
            {
                var location = WorldModelExtensions.Select(extension => WorldFolder + "Models/" + name + extension).FirstOrDefault(package.CheckLocationValid);
                if (location is null)
                {
                    continue;
                }
                var handle = package.LoadAssetAsync<SceneObject>(location);
                yield return handle;
                worldHandles.Add(handle);
                if (handle.GetAssetObject<SceneObject>() is { } template)
                {
                    models[name] = template;
                }
            }
        }
        GameWorld.Use(theme, models);
        var standIns = wanted.Where(name => !models.ContainsKey(name)).ToList();
        Log.Info($"Runner===world \"{theme.Name}\": {wanted.Count - standIns.Count} of {wanted.Count} models from the package" +
            (standIns.Count > 0 ? ", stand-ins for " + string.Join(", ", standIns) : ""));
    }

    /// <summary>Reads one text asset of the package; a missing location is a problem, not an error.</summary>
    private sealed class TextRead(ResourcePackage package, string location)
    {
        public string? Text { get; private set; }

        public string? Problem { get; private set; }

        public IEnumerator Run()
        {
            if (!package.CheckLocationValid(location))
            {
                Problem = "the package has no " + location;
                yield break;
            }
            var handle = package.LoadAssetAsync<TextAsset>(location);
            yield return handle;
            Text = handle.GetAssetObject<TextAsset>()?.text;
            Problem = Text is null ? location + " could not be read from the package" : null;
            handle.Release();
        }
    }
}
