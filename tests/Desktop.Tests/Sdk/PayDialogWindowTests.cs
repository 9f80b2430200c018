using System.Diagnostics;
using System.Globalization;
using Bridge.WxApi;
using Tovra.Desktop.Sdk;
using Tovra.Engine;
using Tovra.Render;
using Tovra.Render.Ui;

namespace Tovra.Desktop.Tests.Sdk;

[Collection("Engine")]
public sealed class PayDialogWindowTests
{
    private const int Width = 960;
    private const int Height = 540;
    private const string Title = "Tovra pay dialog test";

    private sealed class UiPass(UiRenderPass pass) : IRenderPass
    {
        public void Draw(int screenWidth, int screenHeight) => pass.Draw();
    }

    /// <summary>The pay dialog drawn in a real window, its Pay button pressed by a mouse click the X server delivers.</summary>
    [ClickWindowFact]
    public async Task A_click_on_Pay_reports_success_to_the_listener_on_the_report_thread()
    {
        using var world = new SdkWorld();
        using var window = RenderWindow.Open(Width, Height, Title);
        using var ui = new UiRenderPass { TextureResolver = t => window.Renderer.GpuTexture(t) };
        var pass = new UiPass(ui);
        window.Renderer.AddPass(pass);
        try
        {
            WXAPI.InitWXAPI();
            var listener = new AwaitingListener();
            WXAPI.OpenPay("order=9 total_fee=100", listener);
            SdkDialog? dialog = null;
            world.StandIns.Flows.DialogOpened += d => dialog = d;
            await Pump(window, () => dialog is not null);
            await Pump(window, frames: 3);

            var pay = dialog!.FindButton("Pay")!.GetComponent<RectTransform>()!;
            Span<Vector3> corners = stackalloc Vector3[4];
            pay.GetScreenCorners(corners);
            var x = (int)((corners[0].x + corners[2].x) / 2f);
            var y = Height - (int)((corners[0].y + corners[2].y) / 2f);
            var id = (await Xdotool("search", "--sync", "--name", "^" + Title + "$")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            await Xdotool("windowraise", id);
            await Xdotool("mousemove", "--window", id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            await Pump(window, frames: 3);
            await Xdotool("mousedown", "1");
            await Pump(window, frames: 3);
            await Xdotool("mouseup", "1");
            await Pump(window, () => listener.HasOutcome);

            Assert.Equal("success:wechat pay ok", await listener.Outcome);
            Assert.Equal(world.StandIns.Flows.Reporter.ManagedThreadId, listener.ThreadId);
            await Pump(window, frames: 2);
            Assert.False(dialog);
        }
        finally
        {
            window.Renderer.RemovePass(pass);
        }
    }

    private static async Task Pump(RenderWindow window, Func<bool>? until = null, int frames = 0)
    {
        var watch = Stopwatch.StartNew();
        var run = 0;
        while (until is null ? run < frames : !until())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "the window did not get there in 15 s");
            UiRenderPass.SyncScreenSize();
            EngineLoop.Current.Step(1f / 60f);
            window.DrawFrame();
            run++;
            await Task.Delay(5);
        }
    }

    private static async Task<string> Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = await process.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + await process.StandardError.ReadToEndAsync());
        return output;
    }
}
