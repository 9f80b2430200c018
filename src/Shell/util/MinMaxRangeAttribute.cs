/// <summary>Editor hint: the limits of a two-value range field.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class MinMaxRangeAttribute : Attribute
{
    public float minLimit;
    public float maxLimit;

    public MinMaxRangeAttribute(float minLimit, float maxLimit)
    {
        this.minLimit = minLimit;
        this.maxLimit = maxLimit;
    }
}
