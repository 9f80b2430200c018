using Tovra.Engine;
using Tovra.Packages;

namespace Tovra.Shell.Tests.Boot;

/// <summary>The update pipeline on an object of its own, with everything it raises recorded.</summary>
internal sealed class PipelineRun
{
    public PipelineRun(ResourcePlayMode playMode = ResourcePlayMode.Host, string packageName = "DefaultPackage")
    {
        Pipeline = new SceneObject("Pipeline").AddComponent<StartLoadAssetResource>();
        Pipeline.DowLoadProcessDo += (text, progress) => Progress.Add((text, progress));
        Pipeline.ShowTipsWindow += (text, button, retry) => Tips.Add((text, button, retry));
        Pipeline.SuccesIniteCallBack += (type, package) => Successes.Add((type, package));
        Settings = ResAssetsConfig.GetDefaultResAssetsConfig(HuanJing.DEBUG, playMode, packageName, BootWorld.AppVersion);
    }

    public StartLoadAssetResource Pipeline { get; }

    public ResAssetsConfig Settings { get; }

    public List<(string Text, float Progress)> Progress { get; } = [];

    public List<(string Text, string Button, Action Retry)> Tips { get; } = [];

    public List<(Type? Type, ResourcePackage? Package)> Successes { get; } = [];

    public PipelineRun Start()
    {
        Pipeline.IniteLoadAsset(Settings);
        return this;
    }

    /// <summary>Runs until the game starts or a failure box is raised.</summary>
    public Task UntilSettledAsync(TestEngine engine, int tips = 1) =>
        BootWorld.RunUntilAsync(engine, () => Successes.Count > 0 || Tips.Count >= tips);

    /// <summary>Presses the button of the last box and runs until the next outcome.</summary>
    public Task PressAsync(TestEngine engine)
    {
        var count = Tips.Count;
        Tips[^1].Retry();
        return BootWorld.RunUntilAsync(engine, () => Successes.Count > 0 || Tips.Count > count);
    }
}
