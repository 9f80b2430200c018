/// <summary>One boot text in every language of the table, in the table's column order.</summary>
public sealed class LocalizationData
{
    public string English = "";
    public string ChineseSimplified = "";
    public string ChineseTraditional = "";
    public string Korean = "";
    public string Japanese = "";
    public string German = "";
    public string French = "";
    public string Portuguese = "";
    public string Spanish = "";
    public string Arabic = "";
    public string Russian = "";
    public string Vietnamese = "";
}
