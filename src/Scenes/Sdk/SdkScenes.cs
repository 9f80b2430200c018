using Bridge.WxApi;
using Tovra.Engine;
using Tovra.Scenes;

namespace Tovra.Scenes.Sdk;

/// <summary>
/// Scenes that open the SDK facades' flows (<c>--scene NAME</c>; the desktop host's stand-ins answer them): "sdk-pay" a WeChat pay dialog,
/// "store-update" the TapTap update prompt, "sdk-tour" every facade in turn, with the outcomes in the log, "image-parts" a part that takes a dropped image.
/// </summary>
public static class SdkScenes
{
    public const string Pay = "sdk-pay";
    public const string StoreUpdate = "store-update";
    public const string Tour = "sdk-tour";

    /// <summary>The order text of the pay scene, as a game server would prepare it.</summary>
    public const string DemoOrder = "appid=wxd0000000000000 partnerid=1900000109 prepayid=wx2412... total_fee=600 body=60 gems (6.00 CNY)";

    public static readonly Color Background = new(0.16f, 0.22f, 0.34f, 1f);

    public static void BuildPay()
    {
        BuildBackground("Pay");
        WXAPI.InitWXAPI();
        WXAPI.OpenPay(DemoOrder, new LogListener("WXAPI.OpenPay"));
    }

    public static void BuildStoreUpdate()
    {
        BuildBackground("Store update");
        TapTapManager.Instance?.UpdateGame(static () => Log.Info("SdkTour===TapTapManager.UpdateGame cancelled"));
    }

    public static void BuildTour()
    {
        BuildBackground("SDK tour");
        new SceneObject("SdkTour").AddComponent<SdkTour>();
    }

    private static void BuildBackground(string name)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        var background = new SceneObject("Background");
        background.transform.SetParent(canvas.transform, worldPositionStays: false);
        var image = background.AddComponent<Image>();
        image.color = Background;
        image.raycastTarget = false;
        image.rectTransform.Stretch(Vector2.zero, Vector2.zero);
    }
}
