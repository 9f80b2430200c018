using Tovra.Desktop.Boot;
using Tovra.Desktop.Hosting;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell;

namespace Tovra.Desktop.Sdk;

/// <summary>
/// The phone's SDK managers, store SDK and activity as the desktop host registers them in the host bridge,
/// so the shell's facades run unchanged. Disposing stops the host threads.
/// </summary>
public sealed class SdkStandIns : IDisposable
{

    private SdkStandIns(SdkFlows flows)
    {
        Flows = flows;
    }

    public SdkFlows Flows { get; }

    /// <summary>
    /// Registers every stand-in. Answers come from <paramref name="answersFile"/>, else from the build setting
    /// "sdk.answersFile"; without either every flow shows its dialog.
    /// </summary>
    /// <exception cref="InvalidDataException">the answers file cannot be used</exception>
    /// <exception cref="BuildSettingsException">the build settings lack the stand-ins' limits</exception>
    public static SdkStandIns Install(string? answersFile, IDelaySource? delays = null)
    {
        var config = Path.Combine(AppContext.BaseDirectory, "config");
        if (BuildSettings.Sources.Count == 0 && !BuildSettings.TryGet(SettingKeys.SdkMaxOrderTextBytes, out _))
        {
            // A named scene starts without the boot, which would have read the settings.
            BuildSettings.Load(Path.Combine(config, $"build-settings.{BuildKind.SettingsName(BuildKind.IsPlayerBuild)}.json"));
        }
        if (!HostRegistry.IsRegistered(AppConstantHost.ClassName))
        {
            var host = HostSettings.Load(Path.Combine(config, $"host-settings.{BuildKind.SettingsName(BuildKind.IsPlayerBuild)}.json"));
            AppConstantHost.Register(() => host);
        }
        var file = string.IsNullOrEmpty(answersFile) ? BuildSettings.Get(SettingKeys.SdkAnswersFile) : answersFile;
        var answers = string.IsNullOrEmpty(file) ? SdkAnswers.None : SdkAnswers.Load(file);
        if (!string.IsNullOrEmpty(file))
        {
            Log.Info("SdkStandIn===answers from " + Path.GetFileName(file));
        }
        var flows = new SdkFlows(answers, delays ?? new RealDelaySource(), SdkLimits.FromSettings());
        DesktopActivity.Register(flows);
        WeChatStandIn.Register(flows);
        AlipayStandIn.Register(flows);
        QQStandIn.Register(flows);
        XiaohongshuStandIn.Register(flows);
        TapTapStandIn.Register(flows);
        return new SdkStandIns(flows);
    }

    public void Dispose() => Flows.Dispose();
}
