using System.Text.RegularExpressions;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Shell.Tests.Boot;

[Collection("Engine")]
public partial class GameVersionCheckerTests
{
    private const string T = "CheckGameVersion";
    /// <summary>
    /// Measured in real time, because the loopback answer arrives in real time while engine time
    /// moves by Step.
    /// </summary>
    private static readonly TimeSpan RealTimeLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The twenty nines do not fit in 64 bits, so the comparison has to work on text: the first
    /// characters match, then '9' (57) beats '.' (46).
    /// </summary>
    [Theory]
    [InlineData("1.0.10", "1.0.9", false)] // ordinal, not numeric: '1' < '9'
    [InlineData("1.0.5\n", "1.0.5", true)] // longer with the same prefix, not trimmed
    [InlineData("1.0.5 ", "1.0.5", true)]
    [InlineData("1.0.5", "1.0.5", false)]
    [InlineData("1.0.4", "1.0.5", false)]
    [InlineData("1.1.0", "1.0.9", true)]
    [InlineData("", "1.0.0", false)]
    [InlineData("99999999999999999999", "9.9.9", true)]
    [InlineData("A", "a", false)] // code units: 'A' (65) before 'a' (97)
    public void A_server_version_is_newer_only_when_ordinally_greater(string server, string installed, bool newer) =>
        Assert.Equal(newer, GameVersionChecker.IsNewerThanInstalled(server, installed));

    [Fact]
    public void The_host_force_flag_reports_a_newer_version_at_once_without_a_request()
    {
        using var engine = TestEngine.Start();
        using var server = new LoopbackHttpServer(_ => new ServerReply(200, "OK", "1.0.0"));
        var check = Start(engine, server, forceNewPackage: true);

        // Nothing steps the engine after Start, so the text and the result must both come before
        // the coroutine first waits. The server would have answered 1.0.0, which shows that the
        // nines come from the flag.
        Assert.Equal([T], check.Texts);
        Assert.Equal((0, "99999999999999999999"), check.Result);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public async Task A_quick_answer_still_shows_one_dotted_text_and_passes_the_body_untrimmed()
    {
        using var engine = TestEngine.Start();
        using var server = new LoopbackHttpServer(_ => new ServerReply(200, "OK", "1.0.5\n"));
        var check = Start(engine, server);

        await RunUntilDone(engine, check);

        // Just the first two texts are fixed; how many follow depends on how many steps pass
        // before the answer arrives.
        Assert.Equal([T, T + "."], check.Texts.Take(2));
        // The line feed has to survive, because IsNewerThanInstalled counts it: "1.0.5\n" is newer
        // than "1.0.5".
        Assert.Equal((0, "1.0.5\n"), check.Result);
        Assert.All(check.Progress, p => Assert.Equal(0f, p));
        var path = Assert.Single(server.Requests).Path;
        Assert.Matches(VersionPath(), path);
    }

    [Theory]
    [InlineData(404, "Not Found", -1, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "Internal Server Error", -1, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(200, "OK", 0, "")]
    public async Task The_outcome_is_0_with_the_body_or_minus_1_with_the_error(int status, string reason, int state, string text)
    {
        using var engine = TestEngine.Start();
        using var server = new LoopbackHttpServer(_ => new ServerReply(status, reason, ""));
        var check = Start(engine, server);

        await RunUntilDone(engine, check);

        // The body is empty in all three cases, so a failure's text is built from the status line,
        // and empty text with state 0 is still a success.
        Assert.Equal((state, text), check.Result);
        // A failure is told in the log with its reason and the address asked, without the cache-busting time.
        var failure = engine.LogSink.Entries.Where(e => e.Message.StartsWith("CheckGameVersionFailed===", StringComparison.Ordinal)).ToList();
        if (state == 0)
        {
            Assert.Empty(failure);
        }
        else
        {
            var line = Assert.Single(failure);
            Assert.Equal(LogType.Error, line.Type);
            Assert.Equal("CheckGameVersionFailed===" + text + "===" + server.Url("/www_tarq/Android/text/TOVGVersion.txt"), line.Message);
        }
    }

    [Fact]
    public async Task An_unreachable_server_completes_with_minus_1()
    {
        using var engine = TestEngine.Start();
        var server = new LoopbackHttpServer(_ => null);
        // Disposed before the check starts, so the address is well formed but this server no
        // longer listens there. The error's wording is left open below and must merely not be
        // empty.
        server.Dispose();
        var check = Start(engine, server);

        await RunUntilDone(engine, check);

        Assert.Equal(-1, check.Result!.Value.State);
        Assert.False(string.IsNullOrEmpty(check.Result.Value.Text));
    }

    [Fact]
    public void A_slow_answer_cycles_the_dots_every_three_tenths_and_times_out_after_thirty_seconds()
    {
        using var engine = TestEngine.Start();
        // A null reply leaves the request without an answer, so the timeout is what ends this
        // check.
        using var server = new LoopbackHttpServer(_ => null);
        var check = Start(engine, server);

        // Four steps give six texts: the plain one and the one with a single dot, then one more
        // per step with two, three, no and one dot.
        engine.Step(0.3f, 4);

        Assert.Equal([T, T + ".", T + "..", T + "...", T, T + "."], check.Texts);
        Assert.Null(check.Result);

        // Together with the first four steps this makes 104 × 0.3 = 31.2 seconds of engine time,
        // just past the limit, without any real waiting.
        engine.Step(0.3f, 100);

        Assert.Equal((-1, "Request timeout"), check.Result);
    }

    [Fact]
    public async Task Two_checks_ask_the_same_address_with_a_new_time_each()
    {
        using var engine = TestEngine.Start();
        using var server = new LoopbackHttpServer(_ => new ServerReply(200, "OK", "1.0.0"));

        await RunUntilDone(engine, Start(engine, server));
        await RunUntilDone(engine, Start(engine, server));

        var paths = server.Requests.Select(r => r.Path).ToArray();
        Assert.Equal(2, paths.Length);
        // The part before '?' must match while the whole paths differ, so the difference lies in
        // the time value.
        Assert.Equal(paths[0].Split('?')[0], paths[1].Split('?')[0]);
        Assert.NotEqual(paths[0], paths[1]);
    }

    [Fact]
    public async Task A_version_file_longer_than_a_kilobyte_fails_the_check()
    {
        using var engine = TestEngine.Start();
        using var server = new LoopbackHttpServer(_ => new ServerReply(200, "OK", new string('9', 2000)));
        var check = Start(engine, server);

        await RunUntilDone(engine, check);

        Assert.Equal((-1, "Response exceeds the size limit of 1024 bytes"), check.Result);
    }

    [Fact]
    public void The_update_button_calls_the_host_each_time()
    {
        using var engine = TestEngine.Start();
        var calls = 0;
        // The count is kept inside the registered host method, so it rises only when a call really
        // goes through the registry.
        HostRegistry.Register(AppConstantBridge.ClassName, new HostClassDefinition().StaticMethod("downNewPackage", _ => calls++));

        GameVersionChecker.DownNewPackageForAll();
        GameVersionChecker.DownNewPackageForAll();

        Assert.Equal(2, calls);
    }

    /// <summary>
    /// Returns without waiting for the outcome. The flag and the address must be set before
    /// StartCoroutine, which runs the check up to its first wait at once.
    /// </summary>
    private static Check Start(TestEngine engine, LoopbackHttpServer server, bool forceNewPackage = false)
    {
        HostRegistry.Register(AppConstantBridge.ClassName, new HostClassDefinition().StaticMethod("forceShowNewPackageBtn", _ => forceNewPackage));
        GameLanguageIP._urlGateHead = server.Url("/");
        var runner = new SceneObject("Checker").AddComponent<CheckRunner>();
        var check = new Check();
        runner.StartCoroutine(GameVersionChecker.DownloadGameVersion(
            (text, progress) =>
            {
                check.Texts.Add(text);
                check.Progress.Add(progress);
            },
            (state, text) => check.Result = (state, text)));
        return check;
    }

    /// <summary>
    /// Each turn moves engine time by 0.3 seconds and then gives the server 5 ms of real time to
    /// answer. After about 100 turns, roughly half a second of real time or more, the check's own
    /// thirty-second timeout sets a result too, so the loop also ends when no answer comes.
    /// </summary>
    private static async Task RunUntilDone(TestEngine engine, Check check)
    {
        var limit = DateTime.UtcNow + RealTimeLimit;
        while (check.Result is null)
        {
            Assert.True(DateTime.UtcNow < limit, "the version check did not finish");
            engine.Step(0.3f);
            await Task.Delay(5);
        }
    }

    [GeneratedRegex("^/www_tarq/Android/text/TOVGVersion\\.txt\\?time=[0-9]+$")]
    private static partial Regex VersionPath();

    private sealed class Check
    {
        public List<string> Texts { get; } = [];

        public List<float> Progress { get; } = [];

        /// <summary>
        /// Stays null until the finishing callback runs, which is how RunUntilDone tells that the
        /// check is still going.
        /// </summary>
        public (int State, string Text)? Result { get; set; }
    }

    /// <summary>
    /// Empty on purpose of use: a coroutine needs a Script to run on, and this one adds no
    /// behaviour of its own.
    /// </summary>
    private sealed class CheckRunner : Script
    {
    }
}
