/*
 * Exercises the bridge through which engine code reaches host classes by name, and through which
 * the host calls back. Tests register definitions made of lambdas in HostRegistry, then use
 * HostClass and HostObject to call methods, read and write fields and construct objects against
 * them. The other direction is covered by RecordingListener, a HostProxy whose public methods are
 * invoked by name, and by HostRunnable. Tests that touch the registry or the current activity
 * first open a TestEngine scope, and registration has to come before the first lookup.
 */
using System.Globalization;
using Tovra.Engine.Hosting;
using Tovra.Engine.Tests.Runtime;

namespace Tovra.Engine.Tests.Host;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which matters
/// because the registry and the current activity are reached through static members.
/// </summary>
[Collection("Engine")]
public class HostBridgeTests
{
    private const string Constants = "com.tovragame.AppConstant";
    private const string Manager = "com.bridge.wxapi.WXAPIManager";

    /// <summary>
    /// The actions are stored here and run later inside the test, since they need the engine scope
    /// and the fixture to exist first. HuanJing is registered with a getter only, which is what
    /// makes the write to it fail as read-only, and the constants class is registered without a
    /// constructor.
    /// </summary>
    public static TheoryData<Action, string> MissingThings => new()
    {
        { () => _ = new HostClass("com.x.Y"), "class not found: com.x.Y" },
        { () => new HostClass(Constants).CallStatic("m"), $"no static method 'm' in class {Constants}" },
        { () => new HostClass(Constants).GetStatic<int>("f"), $"no static field 'f' in class {Constants}" },
        { () => new HostClass(Constants).SetStatic("HuanJing", 0), $"static field 'HuanJing' in class {Constants} is read-only" },
        { () => _ = new HostObject(Constants), $"no constructor in class {Constants}" },
        { () => Instance().Call("m"), $"no method 'm' in class {Manager}" },
        { () => Instance().Get<string>("f"), $"no field 'f' in class {Manager}" },
    };

    [Theory]
    [MemberData(nameof(MissingThings))]
    public void Missing_classes_and_members_raise_host_exceptions_naming_them(Action call, string message)
    {
        using var scope = TestEngine.Start();
        RegisterFixture();

        var e = Assert.Throws<HostException>(call);
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Static_and_instance_members_reach_the_registered_stand_ins()
    {
        using var scope = TestEngine.Start();
        RegisterFixture();
        var constants = new HostClass(Constants);

        Assert.Equal(1, constants.GetStatic<int>("HuanJing"));
        constants.SetStatic("VersionName", "2.0.1");
        Assert.Equal("2.0.1", constants.GetStatic<string>("VersionName"));
        Assert.Equal(5L, constants.CallStatic<long>("add", 2, 3));

        var manager = new HostClass(Manager).CallStatic<HostObject>("getInstance");
        // The definition hands out one captured object, and the bridge must return that very
        // reference and not a new wrapper.
        Assert.Same(manager, new HostClass(Manager).CallStatic<HostObject>("getInstance"));
        manager.Set("appId", "wx123");
        Assert.Equal("wx123", manager.Get<string>("appId"));
        // The field setter and the describe method share one captured variable, so the value set
        // two lines above shows up here.
        Assert.Equal("wx123:pay", manager.Call<string>("describe", "pay"));

        // The constructor builds a fresh member set from its argument, so this object's appId is
        // separate from that of the shared instance.
        var made = new HostObject(Manager, "made-by-constructor");
        Assert.Equal("made-by-constructor", made.Get<string>("appId"));
    }

    /// <summary>
    /// Value returned by the host, type asked for, result expected. Rows cover widening, narrowing
    /// that fits, text to number and back, nonzero to true, enums by number and by name, and null
    /// for types that can hold it.
    /// </summary>
    public static TheoryData<object?, Type, object?> Conversions => new()
    {
        { 5, typeof(long), 5L },
        { 5L, typeof(int), 5 },
        { 2.5, typeof(float), 2.5f },
        { 1.5f, typeof(double), 1.5 },
        { "42", typeof(int), 42 },
        { "1.5", typeof(double), 1.5 },
        { 1, typeof(bool), true },
        { "True", typeof(bool), true },
        { 12, typeof(string), "12" },
        { 0.5, typeof(string), "0.5" },
        { null, typeof(string), null },
        { null, typeof(int?), null },
        { 1, typeof(DayOfWeek), DayOfWeek.Monday },
        { "Friday", typeof(DayOfWeek), DayOfWeek.Friday },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Results_convert_to_the_requested_type_regardless_of_culture(object? value, Type target, object? expected)
    {
        using var scope = TestEngine.Start();
        HostRegistry.Register("com.x.Values", new HostClassDefinition().StaticMethod("get", _ => value));
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a comma as the decimal sign. A culture-bound conversion would
            // turn 0.5 into "0,5" and read "1.5" as 15, so these rows would fail.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // The target type is known only at run time, so the generic CallStatic is closed over
            // it by reflection. Single throws if HostClass ever gains a second public generic
            // overload of that name.
            var call = typeof(HostClass).GetMethods().Single(m => m.Name == "CallStatic" && m.IsGenericMethod).MakeGenericMethod(target);
            // Reflection does not expand a params list, so the empty argument array is passed
            // explicitly.
            var result = call.Invoke(new HostClass("com.x.Values"), ["get", Array.Empty<object?>()]);
            Assert.Equal(expected, result);
        }
        finally
        {
            // Restored even when the assertion fails, so that later code in this context does not
            // run under the German culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The detail text names the runtime type of the value, or null. The long row overflows int,
    /// and NaN has no integer counterpart. Null fails here because int cannot hold it, whereas int?
    /// accepts it.
    /// </summary>
    public static TheoryData<object?, string> Unconvertible => new()
    {
        { null, "from null to Int32" },
        { "abc", "from String to Int32" },
        { long.MaxValue, "from Int64 to Int32" },
        { double.NaN, "from Double to Int32" },
        { new object(), "from Object to Int32" },
    };

    [Theory]
    [MemberData(nameof(Unconvertible))]
    public void Results_that_do_not_convert_raise_a_clear_host_exception(object? value, string detail)
    {
        using var scope = TestEngine.Start();
        HostRegistry.Register("com.x.Values", new HostClassDefinition().StaticMethod("get", _ => value));

        var e = Assert.Throws<HostException>(() => new HostClass("com.x.Values").CallStatic<int>("get"));
        Assert.Equal($"cannot convert the result of 'get' in class com.x.Values {detail}", e.Message);
    }

    [Fact]
    public void Host_side_failures_arrive_as_host_exceptions_with_the_cause()
    {
        using var scope = TestEngine.Start();
        HostRegistry.Register("com.x.Broken", new HostClassDefinition().StaticMethod("explode", _ => throw new InvalidOperationException("boom")));

        var e = Assert.Throws<HostException>(() => new HostClass("com.x.Broken").CallStatic("explode"));
        // The thrown exception is kept as the inner one, and its text is repeated in the outer
        // message.
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Contains("boom", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Proxies_are_invoked_by_name_and_arity_with_converted_arguments()
    {
        var listener = new RecordingListener();

        listener.Invoke("onSuccess", ["token"]);
        listener.Invoke("onError", [-1L, "denied"]);
        // A null argument array counts as no arguments and selects the parameterless method.
        listener.Invoke("onCancel", null);
        listener.Invoke("onProgress", ["0.25"]);
        // Two overloads share this name. One argument selects the double version, which parses
        // "0.25", and two select the int pair.
        listener.Invoke("onProgress", [3, 4]);

        Assert.Equal(["success:token", "error:-1:denied", "cancel", "progress:0.25", "progress:3/4"], listener.Calls);
    }

    [Fact]
    public void Proxy_calls_that_fit_no_method_raise_and_method_failures_pass_through()
    {
        var listener = new RecordingListener();

        var missing = Assert.Throws<HostException>(() => listener.Invoke("onSuccess", []));
        Assert.Equal("no method 'onSuccess' with 0 argument(s) in proxy for com.bridge.IListener", missing.Message);
        // The name and the arity fit here, but the text cannot become the int code.
        Assert.Throws<HostException>(() => listener.Invoke("onError", ["not a number", "x"]));
        // ToString takes no arguments and is public, yet inherited object methods are not offered
        // to the host.
        Assert.Throws<HostException>(() => listener.Invoke("ToString", []));
        // An exception thrown by the proxy method itself arrives with its own type. Assert.Throws
        // matches the exact type, so a HostException wrapper would fail the test.
        Assert.Throws<FormatException>(() => listener.Invoke("fail", []));
    }

    [Fact]
    public void Runnables_run_through_the_current_activity()
    {
        using var scope = TestEngine.Start();
        var ran = 0;

        HostActivity.current.Call("runOnUiThread", new HostRunnable(() => ran++));
        // The activity present after start runs the runnable before Call returns.
        Assert.Equal(1, ran);

        var queued = new List<HostRunnable>();
        // Replaces the activity with one that only queues. The counter must stay at 1 until the
        // queued runnable is invoked by its "run" name.
        HostRegistry.SetCurrentActivity(new HostObject("com.x.Activity", new HostMembers()
            .Method("runOnUiThread", args => queued.Add((HostRunnable)args[0]!))));
        HostActivity.current.Call("runOnUiThread", new HostRunnable(() => ran++));
        Assert.Equal(1, ran);
        queued[0].Invoke("run", []);
        Assert.Equal(2, ran);
    }

    /// <summary>
    /// Works only after RegisterFixture has run in the current scope.
    /// </summary>
    private static HostObject Instance() => new HostClass(Manager).CallStatic<HostObject>("getInstance");

    /// <summary>
    /// The parameter doubles as the storage for the field: the lambdas capture it, so each call to
    /// this method yields members with their own appId.
    /// </summary>
    private static HostMembers ManagerMembers(string? appId) => new HostMembers()
        .Field("appId", () => appId, v => appId = (string?)v)
        .Method("describe", args => $"{appId}:{args[0]}");

    /// <summary>
    /// Every call creates a new version string and a new shared instance, so values set by one test
    /// do not reach the next.
    /// </summary>
    private static void RegisterFixture()
    {
        var version = "1.0.0";
        // The add method unboxes straight to int, so its arguments must arrive as boxed ints. A
        // boxed long would throw.
        HostRegistry.Register(Constants, new HostClassDefinition()
            .StaticField("HuanJing", () => 1)
            .StaticField("VersionName", () => version, v => version = (string)v!)
            .StaticMethod("add", args => (int)args[0]! + (int)args[1]!));
        var instance = new HostObject(Manager, ManagerMembers(null));
        HostRegistry.Register(Manager, new HostClassDefinition()
            .StaticMethod("getInstance", _ => instance)
            .Constructor(args => ManagerMembers((string?)args[0])));
    }

    /// <summary>
    /// Invoke finds these methods by their exact names, so renaming one breaks the tests that pass
    /// the name as a string. Calls keeps the order in which they ran.
    /// </summary>
    private sealed class RecordingListener() : HostProxy("com.bridge.IListener")
    {
        public List<string> Calls { get; } = [];

        public void onSuccess(string result) => Calls.Add("success:" + result);

        public void onError(int code, string message) => Calls.Add($"error:{code}:{message}");

        public void onCancel() => Calls.Add("cancel");

        /// <summary>
        /// Formats with the invariant culture so that the expected "0.25" holds on any machine.
        /// </summary>
        public void onProgress(double share) => Calls.Add("progress:" + share.ToString(CultureInfo.InvariantCulture));

        public void onProgress(int done, int total) => Calls.Add($"progress:{done}/{total}");

        public void fail() => throw new FormatException("bad");
    }
}
