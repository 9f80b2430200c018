namespace Tovra.Engine.Tests.Runtime;

/// <summary>The component base keeps a frame-updated component on the loop exactly while it wants to be.</summary>
[Collection("Engine")]
public class FrameUpdatedComponentTests
{
    private sealed class Ticker : Behaviour, IFrameUpdater
    {
        public int Ticks;
        public bool Paused;

        void IFrameUpdater.FrameUpdate() => Ticks++;

        internal override bool WantsFrameUpdates() => isActiveAndEnabled && !Paused;
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("object deactivated")]
    [InlineData("parent deactivated")]
    [InlineData("its own reason")]
    public void It_updates_only_while_wanted_and_resumes_without_a_second_registration(string why)
    {
        using var engine = TestEngine.Start();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.transform.SetParent(parent.transform);
        var ticker = child.AddComponent<Ticker>();

        engine.Step(frames: 2);
        Switch(ticker, why, on: false);
        engine.Step(frames: 3);
        Assert.Equal(2, ticker.Ticks);
        Switch(ticker, why, on: true);
        Switch(ticker, why, on: true);
        engine.Step(frames: 2);
        Assert.Equal(4, ticker.Ticks);
    }

    [Fact]
    public void A_destroyed_component_leaves_the_loop_and_a_restarted_loop_takes_the_living_ones()
    {
        using var engine = TestEngine.Start();
        var kept = new SceneObject("Kept").AddComponent<Ticker>();
        var dropped = new SceneObject("Dropped").AddComponent<Ticker>();
        engine.Step();

        EngineObject.Destroy(dropped);
        engine.Step(frames: 3);
        EngineObject.DestroyImmediate(kept.sceneObject);
        engine.Step(frames: 2);

        // Destroy is deferred to the end of the frame: the frame it was asked in still updates it.
        Assert.Equal(2, dropped.Ticks);
        Assert.Equal(4, kept.Ticks);
    }

    private static void Switch(Ticker ticker, string why, bool on)
    {
        switch (why)
        {
            case "disabled":
                ticker.enabled = on;
                break;
            case "object deactivated":
                ticker.sceneObject.SetActive(on);
                break;
            case "parent deactivated":
                ticker.transform.parent!.sceneObject.SetActive(on);
                break;
            default:
                ticker.Paused = !on;
                ticker.RefreshFrameUpdates();
                break;
        }
    }
}
