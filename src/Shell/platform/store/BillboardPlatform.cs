/// <summary>Platforms of the TapTap announcement board.</summary>
public enum BillboardPlatform
{
    ios = 1,
    TapTap = 2,
}
