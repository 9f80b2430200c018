/*
 * Sends the same requests to the embedded server and to nginx and requires equal answers, without
 * fixing what those answers are. A plain signed request to each comes first, because the later
 * conditions are built from the tag and date it returns. Three rounds follow: conditional and
 * range headers, altered signatures and paths, and raw targets with a fragment. They compare
 * status codes and collect mismatches in one list, asserted at the end, so a single run shows them
 * all.
 */
using System.Net;
using System.Net.Http.Headers;
using Tovra.ContentAuth;
using Tovra.Packages.Tests.Support;
using Xunit.Abstractions;

namespace Tovra.Packages.Tests;

/// <summary>nginx and the embedded server on one content root: the same answers to conditions and ranges, and the same tags.</summary>
public sealed class ServerParityTests(ITestOutputHelper output)
{
    /// <summary>
    /// Starts with a slash because the path is signed in this form and appended directly to the
    /// server's base address.
    /// </summary>
    private const string PackagePath = "/" + PackageWorld.ResourcePath + "/";

    [NginxFact]
    public async Task Both_servers_give_the_same_tags_and_answer_conditions_and_ranges_alike()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: 5000);
        var file = PackagePath + world.Bundle("b0").FileName;
        await using var embedded = await LoopbackContentServer.StartAsync(ServerKind.Embedded, world.ContentRoot);
        await using var nginx = await LoopbackContentServer.StartAsync(ServerKind.Nginx, world.ContentRoot);
        using var http = new HttpClient();

        // Signs the file with the current time unless a target is given, which is then sent
        // without signing. The request is disposed here, but the response belongs to the caller,
        // who must dispose it.
        async Task<HttpResponseMessage> Ask(LoopbackContentServer server, Action<HttpRequestHeaders>? headers = null, string? target = null)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + (target ?? AuthKey.Sign(file, TestServer.Secret, DateTimeOffset.UtcNow)));
            headers?.Invoke(request.Headers);
            return await http.SendAsync(request);
        }

        using var plainEmbedded = await Ask(embedded);
        using var plainNginx = await Ask(nginx);
        // Equality covers both the tag text and its weak mark.
        Assert.Equal(plainNginx.Headers.ETag, plainEmbedded.Headers.ETag);
        // Taken from nginx and used against both servers, which serve the same file. An HTTP date
        // has whole seconds, so it can be sent back unchanged.
        var modified = plainNginx.Content.Headers.LastModified!.Value;
        var tag = plainNginx.Headers.ETag!;

        // By HTTP's rules a matching If-Range gives the ten bytes 0 to 9 with 206, and an outdated
        // one the whole file with 200. A failed If-Unmodified-Since gives 412, a matching
        // If-None-Match 304, and a range that starts past the end 416.
        var cases = new (string Name, Action<HttpRequestHeaders> Headers)[]
        {
            ("If-Range with the tag", h => { h.Range = new RangeHeaderValue(0, 9); h.IfRange = new RangeConditionHeaderValue(tag); }),
            ("If-Range with the date", h => { h.Range = new RangeHeaderValue(0, 9); h.IfRange = new RangeConditionHeaderValue(modified); }),
            ("If-Range with an older date", h => { h.Range = new RangeHeaderValue(0, 9); h.IfRange = new RangeConditionHeaderValue(modified.AddDays(-1)); }),
            ("If-Unmodified-Since before the change", h => h.IfUnmodifiedSince = modified.AddDays(-1)),
            ("If-Unmodified-Since after the change", h => h.IfUnmodifiedSince = modified.AddDays(1)),
            ("If-None-Match with the tag", h => h.IfNoneMatch.Add(tag)),
            ("a range past the end", h => h.Range = new RangeHeaderValue(10_000, 20_000)),
        };
        var differences = new List<string>();
        foreach (var (name, headers) in cases)
        {
            using var fromEmbedded = await Ask(embedded, headers);
            using var fromNginx = await Ask(nginx, headers);
            output.WriteLine($"{name}: embedded {(int)fromEmbedded.StatusCode}, nginx {(int)fromNginx.StatusCode}");
            if (fromEmbedded.StatusCode != fromNginx.StatusCode)
            {
                differences.Add($"{name}: embedded {(int)fromEmbedded.StatusCode}, nginx {(int)fromNginx.StatusCode}");
            }
        }
        var now = DateTimeOffset.UtcNow;
        var signed = AuthKey.Sign(file, TestServer.Secret, now);
        // The first two carry two auth_key values in opposite order, to show which one a server
        // goes by. The slice skips the path and its question mark, leaving the query alone. In the
        // third the slash is escaped after signing, so the signature covers the plain path while
        // the request carries %2F.
        var targets = new (string Name, string Target)[]
        {
            ("a second auth_key after a valid one", signed + "&auth_key=x-r-0-" + new string('0', 32)),
            ("a valid auth_key after a bogus one", file + "?auth_key=x-r-0-" + new string('0', 32) + "&" + signed[(file.Length + 1)..]),
            ("an escaped slash", AuthKey.Sign(file, TestServer.Secret, now).Replace("/Android/", "%2FAndroid/", StringComparison.Ordinal)),
        };
        foreach (var (name, target) in targets)
        {
            using var fromEmbedded = await Ask(embedded, target: target);
            using var fromNginx = await Ask(nginx, target: target);
            output.WriteLine($"{name}: embedded {(int)fromEmbedded.StatusCode}, nginx {(int)fromNginx.StatusCode}");
            if (fromEmbedded.StatusCode != fromNginx.StatusCode)
            {
                differences.Add($"{name}: embedded {(int)fromEmbedded.StatusCode}, nginx {(int)fromNginx.StatusCode}");
            }
        }
        // Sent as written: a client never sends a fragment, so one in the target is a mistake or a probe.
        foreach (var target in (string[])["/www_tarq/Android/text/TOVGVersion.txt#x", signed.Replace("?", "#x?", StringComparison.Ordinal)])
        {
            // Goes around HttpClient, which would drop the fragment before sending. In the signed
            // target #x stands before the question mark, so a server that cuts at the # also loses
            // the signature.
            var (fromEmbedded, _) = await RawHttp.GetAsync(embedded.Port, target);
            var (fromNginx, _) = await RawHttp.GetAsync(nginx.Port, target);
            output.WriteLine($"{target}: embedded {fromEmbedded}, nginx {fromNginx}");
            if (fromEmbedded != fromNginx)
            {
                differences.Add($"{target}: embedded {fromEmbedded}, nginx {fromNginx}");
            }
        }
        Assert.True(differences.Count == 0, string.Join("; ", differences));
    }
}
