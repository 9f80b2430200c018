namespace TovraGame;

/// <summary>Editor hint: a folding group of members.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class FoldoutAttribute : Attribute
{
    public string name;
    public bool foldEverything;

    public FoldoutAttribute(string name, bool foldEverything)
    {
        this.name = name;
        this.foldEverything = foldEverything;
    }
}
