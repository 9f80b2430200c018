/// <summary>Which texture a registered part's material shows.</summary>
public enum ViewState
{
    Local = 0,
    Original = 1,
}
