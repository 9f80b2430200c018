using System.Diagnostics;
using System.Globalization;
using Bridge.WxApi;
using Tovra.Desktop.Sdk;
using Tovra.Engine;
using Tovra.Render;
using Tovra.Render.Ui;
using Tovra.Scenes.Sdk;

namespace Tovra.Desktop.Tests.Sdk;

[Collection("Engine")]
// Keys and clicks go to whichever window has the focus, so these run on a display of their own (see test.sh).
[Trait("Display", "Own")]
public sealed class PayDialogWindowTests
{
    private const int Width = 960;
    private const int Height = 540;
    private const string Title = "Tovra pay dialog test";

    /// <summary>
    /// The pay dialog drawn in a real window, its Pay button pressed by a mouse click the X server delivers: a slow
    /// one, held over frames, and a tap whose press and release arrive together, within one frame.
    /// </summary>
    [WindowTheory("xdotool")]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_click_on_Pay_reports_success_to_the_listener_on_the_report_thread(bool tap)
    {
        using var world = new SdkWorld();
        using var window = RenderWindow.Open(Width, Height, Title);
        using var ui = new UiRenderPass { TextureResolver = t => window.Renderer.GpuTexture(t) };
        var pass = ui;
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

            await Click(window, dialog!.FindButton("Pay")!.GetComponent<RectTransform>()!, tap);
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

    /// <summary>A typed path in the image file dialog: the keys go through the X server as a person's would.</summary>
    [WindowFact("xdotool")]
    public async Task Typing_a_path_into_the_file_dialog_puts_that_image_on_the_part()
    {
        using var world = new SdkWorld();
        using var window = RenderWindow.Open(Width, Height, Title);
        using var ui = new UiRenderPass { TextureResolver = t => window.Renderer.GpuTexture(t) };
        var pass = ui;
        window.Renderer.AddPass(pass);
        try
        {
            var file = Path.Combine(world.Engine.DataPath, "me.png");
            await File.WriteAllBytesAsync(file, Convert.FromBase64String(
                "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAFklEQVR4nGP4z8DwHwyBNJDBwMDAAAA8yAP9kNV6JAAAAABJRU5ErkJggg=="));
            ImageDrop.Attach(world.StandIns.Flows.Limits);
            ImagePartsScene.Build();
            var parts = UploadImageObjControl.mCachePartUploadImageState;
            await Pump(window, () => parts.TryGetValue(ImagePartsScene.PartId, out var s) && s.ViewState == ViewState.Original);
            await Pump(window, frames: 2);

            await Click(window, SceneObject.Find("From file")!.GetComponent<RectTransform>()!);
            await Pump(window, () => EngineObject.FindObjectsOfType<SdkDialog>().Any(d => d.title == ImageDrop.PathDialogTitle));
            // Frames go on while the keys arrive, as they would for a person typing.
            var typing = Xdotool("type", "--delay", "30", file);
            await Pump(window, () => typing.IsCompleted);
            await typing;
            await Pump(window, frames: 3);
            await Xdotool("key", "Return");
            var material = parts[ImagePartsScene.PartId].TargetMat!;
            await Pump(window, () => material.GetTexture(UploadImageObjControl.MainTex)?.name == "me.png");

            Assert.True(File.Exists(Path.Combine(world.Engine.DataPath, "photos", "7.byte")));
        }
        finally
        {
            window.Renderer.RemovePass(pass);
        }
    }

    /// <summary>
    /// Moves the X pointer to the middle of <paramref name="target"/> and clicks, drawing frames in between; a
    /// <paramref name="tap"/> is pressed and released at once.
    /// </summary>
    private static async Task Click(RenderWindow window, RectTransform target, bool tap = false)
    {
        var corners = new Vector3[4];
        target.GetScreenCorners(corners);
        var x = (int)((corners[0].x + corners[2].x) / 2f);
        var y = Height - (int)((corners[0].y + corners[2].y) / 2f);
        var id = (await Xdotool("search", "--sync", "--name", "^" + Title + "$")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        await Xdotool("windowraise", id);
        await Xdotool("mousemove", "--window", id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        await Pump(window, frames: 3);
        if (tap)
        {
            await Xdotool("click", "1");
            return;
        }
        await Xdotool("mousedown", "1");
        await Pump(window, frames: 3);
        await Xdotool("mouseup", "1");
    }

    private static async Task Pump(RenderWindow window, Func<bool>? until = null, int frames = 0)
    {
        var watch = Stopwatch.StartNew();
        var run = 0;
        while (until is null ? run < frames : !until())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "the window did not get there in 15 s");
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
