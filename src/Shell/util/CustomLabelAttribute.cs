namespace TovraGame;

/// <summary>Editor hint: the label shown for a field, with extra row height.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CustomLabelAttribute : Attribute
{
    public string name;
    public float addHeight;

    public CustomLabelAttribute(string name, float addHeight)
    {
        this.name = name;
        this.addHeight = addHeight;
    }
}
