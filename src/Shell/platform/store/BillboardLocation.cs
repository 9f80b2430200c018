/// <summary>Regions of the TapTap announcement board.</summary>
public enum BillboardLocation
{
    CN = 1,
    HK = 2,
    TW = 3,
    MO = 4,
    JP = 5,
    KR = 6,
    US = 7,
    TH = 8,
    ID = 9,
}
