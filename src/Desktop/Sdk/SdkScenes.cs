using Bridge.WxApi;
using Tovra.Engine;
using Tovra.Render;
using Tovra.Scenes;

namespace Tovra.Desktop.Sdk;

/// <summary>
/// Scenes that open the stand-ins' flows (<c>--scene NAME</c>): "sdk-pay" a WeChat pay dialog,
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

    public static void Register()
    {
        NamedScenes.Register(Pay, "the WeChat pay dialog of the desktop SDK stand-in: Pay, Cancel, Fail", static () =>
        {
            BuildBackground("Pay");
            WXAPI.InitWXAPI();
            WXAPI.OpenPay(DemoOrder, new LogListener("WXAPI.OpenPay"));
        });
        NamedScenes.Register(StoreUpdate, "the store SDK's update prompt", static () =>
        {
            BuildBackground("Store update");
            TapTapManager.Instance?.UpdateGame(static () => Log.Info("SdkTour===TapTapManager.UpdateGame cancelled"));
        });
        NamedScenes.Register(ImagePartsScene.Name, "a part showing the player's image: drop a PNG or JPEG onto the window", ImagePartsScene.Build);
        NamedScenes.Register(Tour, "every SDK facade called once, bad input included, with the outcomes in the log", static () =>
        {
            BuildBackground("SDK tour");
            new SceneObject("SdkTour").AddComponent<SdkTour>();
        });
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
