/// <summary>One request parameter: a name and its value.</summary>
public class CanShuData
{
    public CanShuData(string? key, string? canShuValue)
    {
        Key = key;
        CanShuValue = canShuValue;
    }

    public string? Key { get; set; }

    public string? CanShuValue { get; set; }
}
