namespace TovraGame;

/// <summary>The body-part slot of a character's equipment.</summary>
public enum PartIndexType
{
    Top = 0,
    Gloves = 1,
    Bottom = 2,
    Boots = 3,
    Hair = 4,
    Weapon = 5,
    Count = 6,
    Unknow = 7,
}
