/*
 * Exercises the SDK facades one after another from a coroutine that begins in Start. Run
 * initialises four SDKs, then works through a table of named calls with a pause before each. Try
 * shields each call, so one that raises leaves a log line and the next still runs. Outcomes reach
 * the log separately, through the LogListener or callback handed to each call, and the tour does
 * not wait for them.
 */
using System.Collections;
using Bridge.AliApi;
using Bridge.QQApi;
using Bridge.WxApi;
using Bridge.XhsSDK;
using Tovra.Engine;

namespace Tovra.Scenes.Sdk;

/// <summary>
/// Calls every facade in turn, as game logic would, and logs what comes back: pays, an authorisation,
/// shares, a group, the store pages, and bad input (a 1 MB order, an order with control characters, a file
/// that is no image). A facade that raises is logged and the tour goes on.
/// </summary>
public sealed class SdkTour : Script
{
    /// <summary>
    /// Seconds waited before each step, the first included; the twelve steps therefore take at
    /// least 2.4 s.
    /// </summary>
    public const float Pause = 0.2f;

    public static string SharedImagePath => Path.Combine(AppContext.BaseDirectory, "demo-assets", "Demo", "home.png");

    protected override void Start() => StartCoroutine(Run());

    private static IEnumerator Run()
    {
        Try("init", () =>
        {
            WXAPI.InitWXAPI();
            AliApi.InitAliApi();
            QQApi.InitSDK(new LogListener("QQApi.InitSDK"));
            XhsApi.InitSDK(new LogListener("XhsApi.InitSDK"));
        });
        var notImage = Path.Combine(Application.persistentDataPath, "not-an-image.png");
        // Written before the steps because the "not an image" share reads this path; the .png name
        // hides plain text.
        File.WriteAllText(notImage, "this is text");
        // Building the table calls nothing: each delegate runs only when the loop hands it to Try.
        // The oversized order is 1 << 20 = 1,048,576 characters.
        var steps = new (string Name, Action Call)[]
        {
            ("WXAPI.OpenPay", () => WXAPI.OpenPay("order=1001 total_fee=600", new LogListener("WXAPI.OpenPay"))),
            ("AliApi.OpenPay", () => AliApi.OpenPay("order=1002 total_amount=6.00", new LogListener("AliApi.OpenPay"))),
            ("AliApi.AliPayAuth", () => AliApi.AliPayAuth("apiname=com.alipay.account.auth", new LogListener("AliApi.AliPayAuth"))),
            ("WXAPI.ShareImage", () => WXAPI.ShareImage(SharedImagePath, 0, new LogListener("WXAPI.ShareImage"))),
            ("XhsApi.ShareImage", () => Log.Info("SdkTour===XhsApi.ShareImage returned " + XhsApi.ShareImage("Tovra", "my run", [SharedImagePath], new LogListener("XhsApi.ShareImage")))),
            ("WXAPI.ShareLink", () => WXAPI.ShareLink("https://tovra.example/invite", 0, new LogListener("WXAPI.ShareLink"))),
            ("QQApi.JoinQQGroup", () => QQApi.JoinQQGroup("group-key", new LogListener("QQApi.JoinQQGroup"))),
            ("WXAPI.OpenPay 1 MB", () => WXAPI.OpenPay(new string('x', 1 << 20), new LogListener("WXAPI.OpenPay 1 MB"))),
            ("WXAPI.OpenPay control", () => WXAPI.OpenPay("order=1003\u0007\u0000", new LogListener("WXAPI.OpenPay control characters"))),
            ("WXAPI.ShareImage not an image", () => WXAPI.ShareImage(notImage, 0, new LogListener("WXAPI.ShareImage not an image"))),
            ("GooglePlayStoreUpdater", GooglePlayStoreUpdater.UpdateGameAndFailToWebInGooglePlayStore),
            ("TapTapManager.OpenReviewInTapTap", () => TapTapManager.Instance?.OpenReviewInTapTap(flag => Log.Info("SdkTour===TapTapManager.OpenReviewInTapTap " + flag))),
        };
        foreach (var (name, call) in steps)
        {
            yield return new WaitForSeconds(Pause);
            Try(name, call);
        }
        // Leaves the last calls a second to finish before the text file is deleted; "done" is
        // logged whether or not each listener has answered.
        yield return new WaitForSeconds(1f);
        File.Delete(notImage);
        Log.Info("SdkTour===done");
    }

    /// <summary>
    /// A separate method because C# forbids yield return inside a try block that has a catch. It
    /// catches only what the call raises before returning.
    /// </summary>
    private static void Try(string name, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Info($"SdkTour==={name} raised {e.GetType().Name}: {e.Message}");
        }
    }
}
