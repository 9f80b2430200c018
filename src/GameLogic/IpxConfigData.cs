using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Widgets;

/// <summary>
/// Screen shape settings of the game. The screens are laid out for a 16:9 landscape window (1280 units wide at the UI's
/// 720 units of height); a window narrower than that, relative to its height, is a tall screen: the game's
/// left and right edges come closer and effects placed near them use their adjusted scale.
/// </summary>
public static class IpxConfigData
{
    /// <summary>The layout's width, in UI units at the UI's fixed height.</summary>
    public const int LayoutWidth = 1280;

    /// <summary>True on tall screens, where the blade flash uses its adjusted scale.</summary>
    public static bool IsShiPeiGao;

    static IpxConfigData() => EngineState.OnReset(static () => IsShiPeiGao = false);

    /// <summary>
    /// How much the layout shrinks to fit a window of <paramref name="width"/> by <paramref name="height"/> pixels: 1 for
    /// the layout's shape or wider, less on a tall screen, so the layout's full width stays on it.
    /// </summary>
    public static float LayoutFit(int width, int height) =>
        Math.Min(1f, Math.Max(1, width) * (float)UIRoot.manualHeight / (LayoutWidth * (float)Math.Max(1, height)));

    /// <summary>Sets <see cref="IsShiPeiGao"/> from a window of <paramref name="width"/> by <paramref name="height"/> pixels; true when it changed.</summary>
    public static bool Refresh(int width, int height)
    {
        // Compared as whole numbers: width / height below LayoutWidth / manualHeight.
        var tall = (long)Math.Max(1, width) * UIRoot.manualHeight < (long)LayoutWidth * Math.Max(1, height);
        if (tall == IsShiPeiGao)
        {
            return false;
        }
        IsShiPeiGao = tall;
        Log.Info($"Runner===screen shape {width}x{height}: {(tall ? "tall, effects use their adjusted scale" : "wide")}");
        return true;
    }
}
