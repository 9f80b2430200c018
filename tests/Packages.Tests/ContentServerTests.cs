/*
 * Checks the content server's HTTP rules with the server hosted inside the test process: which
 * paths need a signature, how long one lasts, which names are refused, and how ranges and methods
 * are answered. InitializeAsync writes the files and starts the server with a 300-second window on
 * a manual clock. The tests sign by that same clock, so a signature expires through Advance and
 * not through waiting. xUnit calls DisposeAsync before Dispose, so the server has stopped by the
 * time its folder goes.
 */
using System.Net;
using System.Net.Http.Headers;
using Tovra.ContentAuth;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

public sealed class ContentServerTests : IAsyncLifetime, IDisposable
{
    private readonly TempDir dir = new();
    private readonly HttpClient http = new();
    /// <summary>
    /// Starts at the real time and then stands still until Advance is called, so slow tests can't
    /// expire a signature by accident.
    /// </summary>
    private readonly ManualTimeProvider clock = new(DateTimeOffset.UtcNow);
    /// <summary>
    /// InitializeAsync sets this before a test body runs, hence the null! here.
    /// </summary>
    private Tovra.ContentServer.ContentServerHost server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(dir.Combine("TEST", "Android", "TOVRA", "V1.0.0"));
        Directory.CreateDirectory(dir.Combine("www_tarq", "Android", "text"));
        // The cast wraps at 256, so the byte at offset 600 is 600 - 512 = 88.
        await File.WriteAllBytesAsync(dir.Combine("TEST", "Android", "TOVRA", "V1.0.0", "a.bundle"), Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray());
        await File.WriteAllTextAsync(dir.Combine("www_tarq", "Android", "text", "TOVGVersion.txt"), "1.0.0");
        await File.WriteAllTextAsync(Path.Combine(Path.GetDirectoryName(dir.Path)!, Path.GetFileName(dir.Path) + "-secret.txt"), "outside");
        server = await TestServer.StartAsync(dir.Path, clock: clock, window: 300);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose()
    {
        http.Dispose();
        // This file lies beside the temporary folder, not in it, so it has to be deleted by its
        // own name.
        File.Delete(Path.Combine(Path.GetDirectoryName(dir.Path)!, Path.GetFileName(dir.Path) + "-secret.txt"));
        dir.Dispose();
    }

    /// <summary>
    /// Sign returns the path with its query already attached, so only the base address goes in
    /// front.
    /// </summary>
    private string Signed(string path, DateTimeOffset at) => server.BaseUrl + AuthKey.Sign(path, TestServer.Secret, at);

    [Fact]
    public async Task Version_file_needs_no_signature_but_package_files_do()
    {
        Assert.Equal("1.0.0", await http.GetStringAsync(server.BaseUrl + "/www_tarq/Android/text/TOVGVersion.txt"));
        var unsigned = await http.GetAsync(server.BaseUrl + "/TEST/Android/TOVRA/V1.0.0/a.bundle");
        Assert.Equal(HttpStatusCode.Forbidden, unsigned.StatusCode);
        var signed = await http.GetAsync(Signed("/TEST/Android/TOVRA/V1.0.0/a.bundle", clock.GetUtcNow()));
        Assert.Equal(HttpStatusCode.OK, signed.StatusCode);
        Assert.Equal(1000, (await signed.Content.ReadAsByteArrayAsync()).Length);
    }

    [Fact]
    public async Task Forged_or_expired_signatures_get_403()
    {
        var path = "/TEST/Android/TOVRA/V1.0.0/a.bundle";
        // 301 seconds is one more than the window of 300, with path and secret both right.
        var expired = await http.GetAsync(Signed(path, clock.GetUtcNow().AddSeconds(-301)));
        Assert.Equal(HttpStatusCode.Forbidden, expired.StatusCode);
        var forged = server.BaseUrl + path + "?auth_key=" + AuthKey.Compute(path, "not-the-secret", clock.GetUtcNow().ToUnixTimeSeconds(), "r");
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(forged)).StatusCode);
        // The secret and the time are right but the signature was made for another path, so it
        // must not open this one.
        var otherPath = server.BaseUrl + path + "?auth_key=" + AuthKey.Compute("/TEST/x", TestServer.Secret, clock.GetUtcNow().ToUnixTimeSeconds(), "r");
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(otherPath)).StatusCode);

        // The same signature ages out when the server's clock moves past the window.
        var url = Signed(path, clock.GetUtcNow());
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(url)).StatusCode);
        // The URL stays the same, 200 before the step and 403 after it, so only the server's clock
        // decides.
        clock.Advance(TimeSpan.FromSeconds(301));
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(url)).StatusCode);
    }

    [Theory]
    [InlineData("/www_tarq/../../outside")]
    [InlineData("/www_tarq/%2e%2e/%2e%2e/x")]
    [InlineData("/www_tarq/..%2f..%2fx")]
    [InlineData("/www_tarq//Android/text/TOVGVersion.txt")]
    public async Task Paths_that_leave_the_root_are_refused(string path)
    {
        var response = await http.GetAsync(server.BaseUrl + path);
        // The client may normalise the dots away; either way nothing outside the root is served.
        Assert.True(response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound or HttpStatusCode.Forbidden, path + " gave " + response.StatusCode);
        // "outside" is the content of the file written beside the root.
        Assert.DoesNotContain("outside", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Serves_ranges_with_a_strong_etag_and_If_Range()
    {
        var path = "/TEST/Android/TOVRA/V1.0.0/a.bundle";
        var full = await http.GetAsync(Signed(path, clock.GetUtcNow()));
        var tag = full.Headers.ETag!;
        // HTTP allows only a strong tag in If-Range, so a weak one would make the resume below
        // impossible.
        Assert.False(tag.IsWeak);

        using var ranged = new HttpRequestMessage(HttpMethod.Get, Signed(path, clock.GetUtcNow()));
        // An open end means up to the last byte: 600 to 999 of 1000, which is 400 bytes.
        ranged.Headers.Range = new RangeHeaderValue(600, null);
        ranged.Headers.IfRange = new RangeConditionHeaderValue(tag);
        var partial = await http.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(600, partial.Content.Headers.ContentRange!.From);
        Assert.Equal(400, (await partial.Content.ReadAsByteArrayAsync()).Length);

        using var stale = new HttpRequestMessage(HttpMethod.Get, Signed(path, clock.GetUtcNow()));
        stale.Headers.Range = new RangeHeaderValue(600, null);
        // With a tag that doesn't match, the range is dropped and the whole file is sent with 200,
        // so a client can't join parts of two different files.
        stale.Headers.IfRange = new RangeConditionHeaderValue(new EntityTagHeaderValue("\"old\""));
        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(stale)).StatusCode);

        // The signature is valid here, so the answer is 404 for the missing file and not 403.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(Signed("/TEST/Android/TOVRA/V1.0.0/missing", clock.GetUtcNow()))).StatusCode);
    }

    [Fact]
    public async Task Methods_other_than_GET_and_HEAD_get_405_with_Allow()
    {
        var response = await http.PostAsync(server.BaseUrl + "/www_tarq/Android/text/TOVGVersion.txt", new StringContent(""));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // Sorted first, so the test doesn't depend on the order in the header.
        Assert.Equal(["GET", "HEAD"], response.Content.Headers.Allow.Order());
    }

    [Theory]
    [InlineData("items=0-9")]
    [InlineData("pages=600-")]
    public async Task A_range_in_an_unknown_unit_is_ignored(string range)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Signed("/TEST/Android/TOVRA/V1.0.0/a.bundle", clock.GetUtcNow()));
        // Added as raw text, so HttpClient's own parsing has no say in the value.
        request.Headers.TryAddWithoutValidation("Range", range);
        var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // "pages=600-" must give all 1000 bytes with 200, not the 400 bytes that "bytes=600-"
        // would give.
        Assert.Equal(1000, (await response.Content.ReadAsByteArrayAsync()).Length);
    }

    /// <summary>Names that look harmless on screen but are not what they seem are never served, even when signed.</summary>
    [Theory]
    [InlineData("evil\u202Eeldnub.exe")]
    [InlineData("zero\u200Bwidth.bundle")]
    [InlineData("\uFF41.bundle")]
    [InlineData("a b.bundle")]
    public async Task Names_outside_the_safe_character_set_are_refused(string escapedName)
    {
        var name = System.Text.RegularExpressions.Regex.Unescape(escapedName);
        // The file really exists, so the refusal comes from its name and can't be a plain "not
        // found".
        await File.WriteAllTextAsync(dir.Combine("TEST", "Android", "TOVRA", "V1.0.0", name), "x");
        var path = "/TEST/Android/TOVRA/V1.0.0/" + name;
        // The signature covers the unescaped path while the URL carries the escaped name. The
        // slice cuts the path off Sign's result and keeps the query, so "a b.bundle" becomes
        // "a%20b.bundle" followed by the query made for "a b.bundle".
        var signed = "/TEST/Android/TOVRA/V1.0.0/" + Uri.EscapeDataString(name) + AuthKey.Sign(path, TestServer.Secret, clock.GetUtcNow())[path.Length..];
        var response = await http.GetAsync(server.BaseUrl + signed);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// Replaces only the wall clock; timers made through the base class still run in real time.
    /// </summary>
    private sealed class ManualTimeProvider(DateTimeOffset start) : TimeProvider
    {
        private DateTimeOffset now = start;

        public override DateTimeOffset GetUtcNow() => now;

        public void Advance(TimeSpan by) => now += by;
    }
}
