/// <summary>Screen shape settings of the game.</summary>
public static class IpxConfigData
{
    /// <summary>True on tall screens, where the blade flash uses its adjusted scale.</summary>
    public static bool IsShiPeiGao;
}
