/*
 * Checks the runners that act on game logic by name: one adds a component and fills its fields
 * from text, two call a static method, and HotDllRunnerTool runs whichever is chosen. Register
 * starts an engine and registers this test assembly, so the names lead to FakeComponent and
 * FakePlayer. Runner and Field build the input, Run does the work, and the tests then read the
 * component, the call list or the log. Float parsing follows the current culture, so tests that
 * parse floats set it and restore it afterwards.
 */
using System.Globalization;
using Tovra.Engine;
using FieldType = AddComponentRunner.FieldType;

namespace Tovra.Shell.Tests.Boot;

[Collection("Engine")]
public class HotDllRunnerToolTests
{
    /// <summary>
    /// The runners built here are given no assembly name; the log messages expected below show that
    /// they use this one.
    /// </summary>
    private const string Assembly = "Assembly-GameLogic";
    private const string Component = "Tovra.Shell.Tests.Boot.FakeComponent";
    private const string Player = "Tovra.Shell.Tests.Boot.FakePlayer";

    [Fact]
    public void Each_field_kind_is_converted_from_its_text()
    {
        using var engine = Register();
        var target = new SceneObject("Target");
        var linked = new SceneObject("Linked");
        var previous = CultureInfo.CurrentCulture;
        // Fixed so that "2.5" parses the same way whatever the machine's own number format is.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            // 9000000000 is above the Int32 maximum of 2147483647, so it needs the Int64 kind. An
            // enum is written as its full type name, a semicolon and the member, and an object
            // link travels in fieldObject instead of text.
            Runner(target,
                Field("count", "-12", FieldType.Int32),
                Field("big", "9000000000", FieldType.Int64),
                Field("speed", "2.5", FieldType.Float),
                Field("label", "as is", FieldType.String),
                Field("on", "true", FieldType.Boolean),
                Field("mood", "Tovra.Shell.Tests.Boot.FakeMood;Angry", FieldType.Enum),
                new AddComponentRunner.FieldInfo { fieldName = "target", fieldObject = linked, fieldType = FieldType.Object },
                Field("hidden", "5", FieldType.Int32)).Run();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        var component = target.GetComponent<FakeComponent>()!;
        Assert.Equal(-12, component.count);
        Assert.Equal(9_000_000_000L, component.big);
        Assert.Equal(2.5f, component.speed);
        Assert.Equal("as is", component.label);
        Assert.True(component.on);
        Assert.Equal(FakeMood.Angry, component.mood);
        Assert.Same(linked, component.target);
        // The field is private, so the runner must also find non-public fields; the property
        // merely exposes the result.
        Assert.Equal(5, component.Hidden);
    }

    [Fact]
    public void Floats_follow_the_current_number_format()
    {
        using var engine = Register();
        var target = new SceneObject("Target");
        var previous = CultureInfo.CurrentCulture;
        // German uses the comma as its decimal sign, so "2,5" is 2.5. Under the invariant culture
        // the comma would be a group separator and the same text would give 25.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Runner(target, Field("speed", "2,5", FieldType.Float)).Run();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        Assert.Equal(2.5f, target.GetComponent<FakeComponent>()!.speed);
    }

    [Fact]
    public void A_target_that_already_has_the_component_keeps_its_values()
    {
        using var engine = Register();
        var target = new SceneObject("Target");
        target.AddComponent<FakeComponent>().count = 3;

        Runner(target, Field("count", "99", FieldType.Int32)).Run();

        // The 3 shows that no field was written, and Assert.Single shows that no second component
        // was added.
        Assert.Equal(3, Assert.Single(target.GetComponents<FakeComponent>()).count);
    }

    [Fact]
    public void A_misspelt_field_is_skipped_and_the_following_ones_still_apply()
    {
        using var engine = Register();
        var target = new SceneObject("Target");

        // An unknown field name does not end the run, unlike a value that cannot be converted.
        Runner(target, Field("cuont", "1", FieldType.Int32), Field("label", "after", FieldType.String)).Run();

        var component = target.GetComponent<FakeComponent>()!;
        Assert.Equal(0, component.count);
        Assert.Equal("after", component.label);
    }

    [Theory]
    [InlineData("Tovra.Shell.Tests.Boot.FakeMood;angry")] // member names match exactly
    [InlineData("Angry")] // no type part
    [InlineData("Tovra.Shell.Tests.Boot.NoMood;Angry")]
    public void A_bad_enum_value_stops_the_runner_and_keeps_what_was_set(string value)
    {
        using var engine = Register();
        var target = new SceneObject("Target");
        var runner = Runner(target,
            Field("count", "1", FieldType.Int32),
            Field("mood", value, FieldType.Enum),
            Field("label", "never", FieldType.String));

        // Fields are applied in order and nothing is rolled back: count is already 1 when mood
        // throws, and label, which comes after it, keeps its empty text.
        Assert.ThrowsAny<Exception>(runner.Run);

        var component = target.GetComponent<FakeComponent>()!;
        Assert.Equal(1, component.count);
        Assert.Equal("", component.label);
    }

    /// <summary>
    /// The last case is a valid number but too large for Int32. Bad format and overflow raise
    /// different exception types, so the test accepts any exception.
    /// </summary>
    [Theory]
    [InlineData("x", FieldType.Int32)]
    [InlineData("1.5", FieldType.Int32)]
    [InlineData("yes", FieldType.Boolean)]
    [InlineData("9000000000", FieldType.Int32)]
    public void A_value_that_does_not_parse_is_an_error(string value, FieldType type)
    {
        using var engine = Register();
        var runner = Runner(new SceneObject("Target"), Field(type == FieldType.Boolean ? "on" : "count", value, type));

        Assert.ThrowsAny<Exception>(runner.Run);
    }

    [Fact]
    public void An_unknown_field_kind_is_out_of_range()
    {
        using var engine = Register();
        // The cast makes a value that none of the runner's cases covers; "1" would be valid for
        // count, so the kind alone causes the exception.
        var runner = Runner(new SceneObject("Target"), Field("count", "1", (FieldType)42));

        Assert.Throws<ArgumentOutOfRangeException>(runner.Run);
    }

    [Fact]
    public void The_method_runners_call_by_name_and_log_a_missing_method()
    {
        using var engine = Register();
        FakePlayer.Calls.Clear();

        new ReflectionRunner { m_TypeName = Player, m_MethodName = "NoArguments" }.Run();
        new DelegateRunner { m_TypeName = Player, m_MethodName = "NoArguments" }.Run();
        new ReflectionRunner { m_TypeName = Player, m_MethodName = "Gone" }.Run();
        new DelegateRunner { m_TypeName = Player, m_MethodName = "Gone" }.Run();

        Assert.Equal(["no arguments", "no arguments"], FakePlayer.Calls);
        // A missing method does not throw. It is reported at the ordinary Log level, and the two
        // expected messages differ only in their opening words.
        Assert.True(engine.LogSink.Contains("运行方法错误: AssemblyName: Assembly-GameLogic, TypeName: " + Player + ", MethodName: Gone", LogType.Log));
        Assert.True(engine.LogSink.Contains("查找方法错误: AssemblyName: Assembly-GameLogic, TypeName: " + Player + ", MethodName: Gone", LogType.Log));
    }

    [Fact]
    public void The_tool_runs_the_chosen_runner_when_it_is_created()
    {
        using var engine = Register();
        var holder = new SceneObject("Holder");
        // An inactive holder puts off the component's start-up, which leaves time to set method
        // and runner after AddComponent. On an active holder the tool would start before either
        // was set.
        holder.SetActive(false);
        var tool = holder.AddComponent<HotDllRunnerTool>();
        var target = new SceneObject("Target");
        tool.method = RunMethod.AddComponent;
        tool.m_AddComponentRunner = Runner(target, Field("count", "4", FieldType.Int32));

        holder.SetActive(true);

        Assert.Same(tool.m_AddComponentRunner, tool.runner);
        Assert.Equal(4, target.GetComponent<FakeComponent>()!.count);
    }

    [Fact]
    public void An_unknown_run_method_is_out_of_range()
    {
        using var engine = Register();
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        holder.AddComponent<HotDllRunnerTool>().method = (RunMethod)9;

        // The exception does not reach this caller: the engine catches it during the component's
        // start-up and logs it, so the test looks in the log.
        holder.SetActive(true);

        Assert.Contains(engine.LogSink.Entries, e => e.Type == LogType.Exception && e.Message.Contains("ArgumentOutOfRange", StringComparison.Ordinal));
    }

    /// <summary>
    /// The caller disposes the engine. Without the registration, neither FakeComponent nor
    /// FakePlayer could be found by name.
    /// </summary>
    private static TestEngine Register()
    {
        var engine = TestEngine.Start();
        HotDllLoader.AddAssembly(Assembly, typeof(FakeComponent).Assembly);
        return engine;
    }

    /// <summary>
    /// Keeps the order of the fields, which matters because Run applies them one after another.
    /// </summary>
    private static AddComponentRunner Runner(SceneObject target, params AddComponentRunner.FieldInfo[] fields) =>
        new() { m_TypeName = Component, m_Target = target, m_FieldInfos = [.. fields] };

    /// <summary>
    /// Leaves fieldObject unset, so a field of the Object kind has to be built by hand.
    /// </summary>
    private static AddComponentRunner.FieldInfo Field(string name, string value, FieldType type) =>
        new() { fieldName = name, fieldValue = value, fieldType = type };
}
