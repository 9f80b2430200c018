namespace TovraGame;

/// <summary>Editor hint: the label of an enumeration field and the display order of its values.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Enum)]
public sealed class EnumLabelAttribute : Attribute
{
    public string label;
    public int[] orders = [];

    public EnumLabelAttribute(string label)
    {
        this.label = label;
    }

    public EnumLabelAttribute(string label, params int[] orders)
    {
        this.label = label;
        this.orders = orders;
    }
}
