/*
 * Tests how JSON documents become scenes and prefabs. A script with a field of many kinds is
 * filled from a document, and its static log of Awake calls shows when, and with which references,
 * it woke. The tests cover a sound document, broken ones that must change nothing, objects that
 * outlive a scene change, and prefab copies. Text assets and prefabs come from a temporary
 * resources folder made for the test and deleted after it.
 */
using Tovra.Engine.Hosting;

namespace Tovra.Engine.Tests.Scenes;

/// <summary>
/// Documents write these by name; a name that is not a member is an error that names the enum.
/// </summary>
public enum Mood
{
    Calm,
    Angry,
}

/// <summary>
/// Plain nested data without an id. It is a class, so a copied list could still share its elements,
/// which the prefab test rules out.
/// </summary>
[Serializable]
public class Waypoint
{
    public string label = "";
    public Vector3 at;
}

/// <summary>
/// Documents name this type in full and its fields by name, so renaming the class, its namespace or
/// a field means changing the JSON below too.
/// </summary>
public class Wired : Script
{
    /// <summary>
    /// Static, so it outlives a test; tests clear it just before the step whose Awake calls they
    /// check.
    /// </summary>
    public static readonly List<string> Awakened = [];

    public int count;
    public float speed;
    public string title = "";
    public Mood mood;
    public Color tint;
    public Vector3 offset;
    public int[] numbers = [];
    public List<string> words = [];
    public List<Waypoint> path = [];
    public SceneObject? target;
    public Transform? anchor;
    public Wired? peer;
    public List<Wired> peers = [];
    public TextAsset? notes;

    /// <summary>
    /// The attribute lets a document set a private field; the property below only lets the test
    /// read it.
    /// </summary>
    [Serialized]
    private bool hidden;

    public bool Hidden => hidden;

    protected override void Awake()
    {
        // Every reference is already set when the first Awake runs.
        Awakened.Add(name + ":" + (peer is null ? "no peer" : peer.name));
    }
}

[Collection("Engine")]
public sealed class SceneDocumentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets a folder of
    /// its own.
    /// </summary>
    private readonly string resources = Path.Combine(Path.GetTempPath(), "tovra-res-" + Guid.NewGuid().ToString("N"));

    public SceneDocumentTests()
    {
        Directory.CreateDirectory(Path.Combine(resources, "Text"));
        File.WriteAllText(Path.Combine(resources, "Text", "notes.txt"), "hello");
    }

    /// <summary>
    /// Runs after the test method has returned, so its engine is already disposed when the files
    /// go.
    /// </summary>
    public void Dispose() => Directory.Delete(resources, recursive: true);

    /// <summary>
    /// Objects A and B refer to each other: A's script names ids that appear only later in the
    /// text, and B's script points back. That works only if references are resolved after every
    /// object exists. The id "b" belongs to an object but is also used where a Transform or a Wired
    /// is wanted, so the loader has to take the matching component from it.
    /// </summary>
    private const string Document = """
        {
          "name": "Level",
          "objects": [
            {
              "id": "a", "name": "A", "layer": 5, "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [
                { "id": "wa", "type": "Tovra.Engine.Tests.Scenes.Wired", "fields": {
                  "count": 3, "speed": 1.5, "title": "first", "mood": "Angry", "tint": "#FF000080",
                  "offset": { "x": 1, "z": 2 }, "numbers": [1, 2, 3], "words": ["x", "y"],
                  "path": [ { "label": "p0", "at": [0, 1, 0] } ],
                  "target": { "$ref": "b" }, "anchor": { "$ref": "b" }, "peer": { "$ref": "wb" },
                  "peers": [ { "$ref": "b" }, { "$ref": "wa" } ], "notes": { "$asset": "Text/notes" }, "hidden": true } }
              ],
              "children": [
                { "id": "b", "name": "B", "active": false,
                  "components": [ { "id": "wb", "type": "Tovra.Engine.Tests.Scenes.Wired", "enabled": false, "fields": { "peer": { "$ref": "wa" } } } ] }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void A_document_builds_objects_with_fields_and_references_before_anything_wakes()
    {
        using var engine = TestEngine.Start();
        ApplicationHost.ResourcesPath = resources;
        Wired.Awakened.Clear();
        var scene = SceneManager.LoadSceneFromJson(Document, "level.scene.json");

        Assert.Equal("Level", SceneManager.GetActiveScene().name);
        var a = Assert.Single(scene.GetRootSceneObjects());
        var wired = a.GetComponent<Wired>()!;
        var b = a.transform.Find("B")!.sceneObject;
        var wiredB = b.GetComponent<Wired>()!;
        Assert.Equal((3, 1.5f, "first", Mood.Angry), (wired.count, wired.speed, wired.title, wired.mood));
        // The last two hex digits are the alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), wired.tint);
        // The document gives only x and z, so y stays 0.
        Assert.Equal(new Vector3(1, 0, 2), wired.offset);
        Assert.Equal([1, 2, 3], wired.numbers);
        Assert.Equal(["x", "y"], wired.words);
        Assert.Equal("p0", wired.path[0].label);
        Assert.Same(b, wired.target);
        Assert.Same(b.transform, wired.anchor);
        Assert.Same(wiredB, wired.peer);
        // The first entry was given as an object and became its Wired component; the second named
        // the component directly.
        Assert.Equal([wiredB, wired], wired.peers);
        // The asset was named "Text/notes", without the extension of the file written by the
        // constructor.
        Assert.Equal("hello", wired.notes!.text);
        Assert.True(wired.Hidden);
        Assert.Same(wired, wiredB.peer);
        Assert.Equal(5, a.layer);
        Assert.False(b.activeSelf);
        Assert.False(wiredB.enabled);
        // B is inactive, so only A's script wakes, and its entry shows that the reference to B was
        // already set.
        Assert.Equal(["A:B"], Wired.Awakened);
    }

    /// <summary>
    /// Each case holds one mistake, with the path to the exact value at fault and a part of the
    /// reason. The last one is cut off, so it has no value to point at and only the start of the
    /// path is fixed.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "No.Such.Type"}]}]}""", "$.objects[0].components[0].type", "no component type named 'No.Such.Type'")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "Tovra.Engine.Tests.Scenes.Wired", "fields": {"count": "three"}}]}]}""", "$.objects[0].components[0].fields.count", "expected a number")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "Tovra.Engine.Tests.Scenes.Wired", "fields": {"peer": {"$ref": "nobody"}}}]}]}""", "$.objects[0].components[0].fields.peer", "no object or component with id 'nobody'")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "Tovra.Engine.Tests.Scenes.Wired", "fields": {"mood": "Sleepy"}}]}]}""", "$.objects[0].components[0].fields.mood", "'Sleepy' is not a value of Mood")]
    [InlineData("""{"objects": [{"name": "A", "children": [{"name": "B", "layer": 40}]}]}""", "$.objects[0].children[0].layer", "0 to 31")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "Tovra.Engine.Tests.Scenes.Wired", "fields": {"nope": 1}}]}]}""", "$.objects[0].components[0].fields.nope", "has no field 'nope'")]
    [InlineData("""{"objects": [ {"name": "A"}, ] """, "$", "not valid JSON")]
    public void A_malformed_document_names_the_file_and_the_path_and_loads_nothing(string json, string path, string reason)
    {
        using var engine = TestEngine.Start();
        Wired.Awakened.Clear();
        var before = SceneManager.GetActiveScene();
        var error = Assert.Throws<SceneDocumentException>(() => SceneManager.LoadSceneFromJson(json, "broken.scene.json"));
        Assert.Equal("broken.scene.json", error.Source);
        Assert.StartsWith(path, error.JsonPath, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // A failed load leaves no trace: the former scene is still active, no script exists even
        // among inactive objects, and none woke. So the mistake must be found before the old scene
        // is given up.
        Assert.Same(before, SceneManager.GetActiveScene());
        Assert.Empty(EngineObject.FindObjectsOfType<Wired>(includeInactive: true));
        Assert.Empty(Wired.Awakened);
    }

    [Fact]
    public void Loading_a_scene_unloads_the_last_one_but_keeps_objects_marked_to_survive()
    {
        using var engine = TestEngine.Start();
        var unloaded = new List<string>();
        SceneManager.sceneUnloaded += s => unloaded.Add(s.name);
        SceneManager.LoadSceneFromJson("""{"name": "One", "objects": [{"name": "Doomed"}]}""", "one");
        var doomed = SceneObject.Find("Doomed")!;
        // Made while the first scene is active, so without the mark it would go with that scene.
        var keeper = new SceneObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadSceneFromJson("""{"name": "Two", "objects": [{"name": "Fresh"}]}""", "two");
        Assert.False(doomed);
        Assert.True(keeper);
        Assert.True(keeper.activeInHierarchy);
        // Two loads took place but one name was recorded: replacing the scene that was there at
        // the start is not reported.
        Assert.Equal(["One"], unloaded);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("Keeper"));
    }

    [Fact]
    public void Instantiating_a_prefab_copies_fields_and_points_inner_references_at_the_copies()
    {
        using var engine = TestEngine.Start();
        ApplicationHost.ResourcesPath = resources;
        Directory.CreateDirectory(Path.Combine(resources, "Prefabs"));
        File.WriteAllText(Path.Combine(resources, "Prefabs", "pair.prefab.json"), """
            {"root": {"id": "r", "name": "Pair", "components": [{"id": "w", "type": "Tovra.Engine.Tests.Scenes.Wired",
              "fields": {"count": 7, "target": {"$ref": "c"}, "path": [{"label": "p"}]}}],
              "children": [{"id": "c", "name": "Child"}]}}
            """);
        // The loader adds ".prefab.json" to the name given here.
        var template = Resources.Load<SceneObject>("Prefabs/pair")!;
        // The template stays inactive, so its own script neither wakes nor counts in the searches
        // below.
        Assert.False(template.activeInHierarchy);
        Wired.Awakened.Clear();

        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);
        var wired = first.GetComponent<Wired>()!;
        Assert.Equal("Pair(Clone)", first.name);
        Assert.Equal(7, wired.count);
        // In the template this reference points at the template's child; in a copy it must point
        // at the copy's own.
        Assert.Same(first.transform.GetChild(0).sceneObject, wired.target);
        // The elements of the list are copied too, otherwise a change to one clone would reach the
        // template.
        Assert.NotSame(template.GetComponent<Wired>()!.path[0], wired.path[0]);
        Assert.NotSame(wired.target, second.GetComponent<Wired>()!.target);
        Assert.Equal(2, Wired.Awakened.Count);
        // Inactive objects are left out by default, so the two clones are found and the template
        // is not.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Wired>().Length);
    }
}
