namespace Tovra.Engine;

/// <summary>Loads and unloads scenes, and knows the active one.</summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly List<Scene> Loaded = [];
    private static readonly Dictionary<string, Func<string>> BuiltInScenes = new(StringComparer.Ordinal);
    private static Scene? active;
    private static Scene? persistent;

    /// <summary>Raised after a scene has loaded and its objects woke up.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    public static event Action<Scene, Scene>? activeSceneChanged;

    public static int sceneCount => Loaded.Count;

    /// <summary>Folder of scene documents below the resource folder.</summary>
    public static string SceneFolder { get; set; } = "Scenes";

    internal static Scene SceneForNewObjects => active ??= CreateLoadedScene("Untitled", "");

    internal static IEnumerable<Scene> LoadedScenesIncludingPersistent
    {
        get
        {
            foreach (var scene in Loaded)
            {
                yield return scene;
            }
            if (persistent is not null)
            {
                yield return persistent;
            }
        }
    }

    public static Scene GetActiveScene() => SceneForNewObjects;

    public static Scene GetSceneAt(int index) => Loaded[index];

    public static Scene? GetSceneByName(string name) => Loaded.Find(s => s.name == name);

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene == persistent)
        {
            return false;
        }
        var previous = active;
        active = scene;
        if (previous != scene)
        {
            activeSceneChanged?.Invoke(previous ?? scene, scene);
        }
        return true;
    }

    /// <summary>Makes an empty loaded scene, for hosts and tests that build their scene in code.</summary>
    public static Scene CreateScene(string name)
    {
        if (GetSceneByName(name) is not null)
        {
            throw new ArgumentException($"A scene named '{name}' is already loaded.", nameof(name));
        }
        return CreateLoadedScene(name, "");
    }

    /// <summary>Makes a scene document known by name, so <see cref="LoadScene"/> finds it without a file.</summary>
    public static void RegisterBuiltInScene(string name, Func<string> documentJson) => BuiltInScenes[name] = documentJson;

    /// <summary>Loads the scene document "<see cref="SceneFolder"/>/NAME" from the resources, or a registered built-in scene.</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (BuiltInScenes.TryGetValue(name, out var builtIn))
        {
            return LoadSceneFromJson(builtIn(), name, mode);
        }
        var path = Resources.ResolveFile(SceneFolder + "/" + name, ".scene.json", ".json")
            ?? throw new SceneDocumentException(name, "$", $"No scene named '{name}' in the resources or the built-in scenes.");
        return LoadSceneFromJson(File.ReadAllText(path), path, mode);
    }

    /// <summary>
    /// Builds a scene from a document. A malformed document raises <see cref="SceneDocumentException"/>
    /// naming <paramref name="sourceName"/> and the JSON path, and nothing of it is loaded.
    /// </summary>
    public static Scene LoadSceneFromJson(string json, string sourceName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var built = SceneDocument.Build(json, sourceName);
        if (mode == LoadSceneMode.Single)
        {
            foreach (var scene in Loaded.ToArray())
            {
                UnloadScene(scene);
            }
        }
        var sceneName = built.Name ?? Path.GetFileNameWithoutExtension(sourceName);
        var loaded = CreateLoadedScene(sceneName, sourceName);
        if (mode == LoadSceneMode.Single || active is null)
        {
            SetActiveScene(loaded);
        }
        Wake(built.Roots, loaded, null);
        sceneLoaded?.Invoke(loaded, mode);
        return loaded;
    }

    /// <summary>Destroys the scene's objects and drops it; objects kept across loads stay.</summary>
    public static void UnloadScene(Scene scene)
    {
        if (!scene.isLoaded || scene == persistent)
        {
            return;
        }
        // Destruction calls may make new objects in this scene; they go with it.
        while (scene.roots.Count > 0)
        {
            foreach (var root in scene.roots.ToArray())
            {
                EngineObject.DestroyImmediate(root.sceneObject);
                scene.RemoveRoot(root.sceneObject);
            }
        }
        scene.isLoaded = false;
        Loaded.Remove(scene);
        if (active == scene)
        {
            active = Loaded.Count > 0 ? Loaded[0] : null;
        }
        sceneUnloaded?.Invoke(scene);
    }

    /// <summary>Puts built template objects into a scene (or under a parent) and runs their wake-up calls.</summary>
    internal static void Wake(IReadOnlyList<SceneObject> roots, Scene scene, Transform? parent)
    {
        foreach (var root in roots)
        {
            if (parent is null)
            {
                root.transform.AssignScene(scene);
                scene.AddRoot(root);
            }
            else
            {
                root.transform.SetParent(parent, worldPositionStays: false);
            }
        }
        foreach (var root in roots)
        {
            root.RefreshActive();
        }
    }

    internal static void MoveToPersistentScene(SceneObject root)
    {
        if (root.transform.parent is not null)
        {
            Log.Warning("DontDestroyOnLoad only works for root scene objects.");
            return;
        }
        persistent ??= CreatePersistentScene();
        if (root.sceneRef == persistent)
        {
            return;
        }
        root.sceneRef?.RemoveRoot(root);
        root.transform.AssignScene(persistent);
        persistent.AddRoot(root);
        root.RefreshActive();
    }

    internal static IEnumerable<T> EnumerateComponents<T>(bool includeInactive)
        where T : class
    {
        var buffer = new List<T>();
        foreach (var scene in LoadedScenesIncludingPersistent.ToArray())
        {
            foreach (var root in scene.roots.ToArray())
            {
                buffer.Clear();
                root.sceneObject.CollectInChildren(buffer, includeInactive);
                foreach (var found in buffer.ToArray())
                {
                    yield return found;
                }
            }
        }
    }

    internal static void ResetState()
    {
        foreach (var scene in Loaded.ToArray())
        {
            foreach (var root in scene.roots.ToArray())
            {
                root.sceneObject.MarkTreeDestroyedSilently();
            }
            scene.isLoaded = false;
        }
        if (persistent is not null)
        {
            foreach (var root in persistent.roots.ToArray())
            {
                root.sceneObject.MarkTreeDestroyedSilently();
            }
        }
        Loaded.Clear();
        BuiltInScenes.Clear();
        active = null;
        persistent = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    private static Scene CreateLoadedScene(string name, string path)
    {
        var scene = new Scene(name, path) { isLoaded = true };
        Loaded.Add(scene);
        return scene;
    }

    private static Scene CreatePersistentScene() => new(PersistentSceneName, "") { isLoaded = true };
}
