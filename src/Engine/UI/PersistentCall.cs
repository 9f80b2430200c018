namespace Tovra.Engine;

/// <summary>A call stored in a scene document: a parameterless method of a component, by name.</summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? target;
    public string method = "";
}
