/*
 * Checks the life of the two singleton bases, SingleTon for plain classes and MonoSingleton for
 * engine components, and the values that some attributes carry. The nested classes only count
 * their init and reset calls, and the tests read those counters. Reading ShareSingleTon is what
 * finds or creates the instance, so the state of the scene before the first read decides the
 * outcome. The plain tests need no engine; the component tests start one and place their objects
 * first.
 */
using Tovra.Engine;
using TovraGame;

namespace Tovra.Shell.Tests.Util;

[Collection("Engine")]
public class SingletonTests
{
    [Fact]
    public void Plain_singleton_is_made_and_initialised_once()
    {
        var first = PlainService.ShareSingleTon;
        var again = PlainService.ShareSingleTon;

        first.InitService();
        first.ResetService();
        // A reset does not open the way for another init, so the count stays at 1.
        first.InitService();

        Assert.Same(first, again);
        Assert.Equal(1, first.Initialised);
    }

    [Fact]
    public void Init_runs_once_per_instance()
    {
        // Built directly and not through ShareSingleTon: the guard against a second init belongs
        // to the instance, so this one still gets its own first init.
        var own = new PlainService();

        own.InitService();
        own.InitService();

        Assert.Equal(1, own.Initialised);
        Assert.NotSame(own, PlainService.ShareSingleTon);
        Assert.IsType<PlainService>(SingleTonCreator.CreateSingleton<PlainService>());
    }

    [Fact]
    public void Component_singleton_is_created_named_after_its_class_and_kept_across_scenes()
    {
        using var engine = TestEngine.Start();

        // No such component is in the scene, so reading the property has to create the object,
        // name it and run the init.
        var created = CreatedManager.ShareSingleTon!;

        Assert.Equal(nameof(CreatedManager), created.sceneObject.name);
        Assert.Equal(SceneManager.PersistentSceneName, created.sceneObject.scene!.name);
        Assert.Equal(1, created.Initialised);
        Assert.Same(created, CreatedManager.ShareSingleTon);
        Assert.Single(EngineObject.FindObjectsOfType<CreatedManager>());
        // Checked again after more reads, which must not initialise it a second time.
        Assert.Equal(1, created.Initialised);
    }

    [Fact]
    public void A_placed_component_is_used_without_initialising_it()
    {
        using var engine = TestEngine.Start();
        var placed = new SceneObject("Placed Manager").AddComponent<PlacedManager>();

        var found = PlacedManager.ShareSingleTon;

        Assert.Same(placed, found);
        Assert.True(engine.LogSink.Contains("Already exist: Placed Manager", LogType.Log));
        // The getter only adopts a component that was already there; it does not run the init on
        // it.
        Assert.Equal(0, placed.Initialised);
    }

    [Fact]
    public void Two_placed_components_log_once_and_the_first_is_kept()
    {
        using var engine = TestEngine.Start();
        var first = new SceneObject("one").AddComponent<DoubledManager>();
        var second = new SceneObject("two").AddComponent<DoubledManager>();

        var found = DoubledManager.ShareSingleTon;
        // The first read finds two components and logs. With the log emptied, silence on the
        // second read shows that it uses the kept reference and does not search again.
        engine.LogSink.Clear();
        var again = DoubledManager.ShareSingleTon;

        Assert.Same(first, found);
        Assert.Same(first, again);
        Assert.Empty(engine.LogSink.Entries);
        // The surplus component is left alive, not destroyed.
        Assert.True(second);
    }

    [Fact]
    public void More_than_one_is_an_error()
    {
        using var engine = TestEngine.Start();
        new SceneObject("one").AddComponent<DoubledManager>();
        new SceneObject("two").AddComponent<DoubledManager>();

        // The value is of no interest; reading the property is what triggers the search and the
        // error.
        _ = DoubledManager.ShareSingleTon;

        Assert.True(engine.LogSink.Contains("More than 1!", LogType.Error));
    }

    [Fact]
    public void Destroying_the_singleton_resets_it_and_ends_it_for_good()
    {
        using var engine = TestEngine.Start();
        var created = EndingManager.ShareSingleTon!;

        EngineObject.Destroy(created.sceneObject);
        // The step lets the destruction take effect. The counter can still be read afterwards, as
        // the managed object outlives its engine side.
        engine.Step();

        Assert.Equal(1, created.Resets);
        // Once ended, the getter gives null instead of creating a replacement; the search below
        // confirms that none appeared.
        Assert.Null(EndingManager.ShareSingleTon);
        Assert.Empty(EngineObject.FindObjectsOfType<EndingManager>());
    }

    [Fact]
    public void Unloading_the_scene_of_a_placed_singleton_ends_it()
    {
        using var engine = TestEngine.Start();
        var scene = SceneManager.CreateScene("level");
        // New objects go into the active scene, so this has to come before the component is
        // placed, or unloading the level would not touch it.
        SceneManager.SetActiveScene(scene);
        var placed = new SceneObject("placed").AddComponent<UnloadedManager>();
        Assert.Same(placed, UnloadedManager.ShareSingleTon);

        SceneManager.UnloadScene(scene);

        // No step is needed here: unloading has already run the reset when it returns.
        Assert.Equal(1, placed.Resets);
        Assert.Null(UnloadedManager.ShareSingleTon);
    }

    [Fact]
    public void Attributes_carry_their_values()
    {
        var label = new EnumLabelAttribute("kind");
        var ordered = new EnumLabelAttribute("kind", 2, 1);
        var custom = new CustomLabelAttribute("普通手", 0f);
        var fold = new FoldoutAttribute("group", true);
        var range = new MinMaxRangeAttribute(0f, 1f);

        // Leaving the orders out gives an empty array, not null, so it can be looped over without
        // a check. Given orders keep their sequence and are not sorted.
        Assert.NotNull(label.orders);
        Assert.Empty(label.orders);
        Assert.Equal([2, 1], ordered.orders);
        Assert.Equal(("普通手", 0f), (custom.name, custom.addHeight));
        Assert.Equal(("group", true), (fold.name, fold.foldEverything));
        Assert.Equal((0f, 1f), (range.minLimit, range.maxLimit));
    }

    public sealed class PlainService : SingleTon<PlainService>
    {
        public int Initialised { get; private set; }

        public override void OnInitService() => Initialised++;
    }

    /// <summary>
    /// T is the concrete manager itself. Static members of a generic base exist once per T, so each
    /// manager class below has a singleton of its own, while the counters belong to the instance.
    /// </summary>
    public abstract class CountingManager<T> : MonoSingleton<T>
        where T : CountingManager<T>
    {
        public int Initialised { get; private set; }

        public int Resets { get; private set; }

        protected override void OnInitService() => Initialised++;

        protected override void ResetService() => Resets++;
    }

    public sealed class CreatedManager : CountingManager<CreatedManager>;

    public sealed class PlacedManager : CountingManager<PlacedManager>;

    public sealed class DoubledManager : CountingManager<DoubledManager>;

    public sealed class EndingManager : CountingManager<EndingManager>;

    public sealed class UnloadedManager : CountingManager<UnloadedManager>;
}
