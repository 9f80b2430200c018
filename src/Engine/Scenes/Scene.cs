namespace Tovra.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private static int lastHandle;
    internal readonly SiblingList roots = new();

    internal Scene(string name, string path)
    {
        this.name = name;
        this.path = path;
        handle = Interlocked.Increment(ref lastHandle);
    }

    public string name { get; }

    /// <summary>Where the scene document came from; empty for scenes made in code.</summary>
    public string path { get; }

    public int handle { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => roots.Count;

    public SceneObject[] GetRootSceneObjects()
    {
        var found = new SceneObject[roots.Count];
        var i = 0;
        foreach (var root in roots)
        {
            found[i++] = root.sceneObject;
        }
        return found;
    }

    public override string ToString() => name;

    internal void AddRoot(SceneObject root)
    {
        if (!roots.Contains(root.transform))
        {
            roots.Add(root.transform);
        }
    }

    internal void RemoveRoot(SceneObject root) => roots.Remove(root.transform);
}
