using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tovra.Packages.Tests.Support;

/// <summary>Sends a request target exactly as written (no client-side normalising of dots or escapes) and reads the answer.</summary>
internal static class RawHttp
{
    /// <summary>The status code and the body's text of <c>GET target</c> on 127.0.0.1:<paramref name="port"/>.</summary>
    public static async Task<(int Status, string Body)> GetAsync(int port, string target, string method = "GET")
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(method + " " + target + " HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\nContent-Length: 0\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var answer = await reader.ReadToEndAsync();
        var status = int.Parse(answer.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
        var bodyAt = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, bodyAt < 0 ? "" : answer[(bodyAt + 4)..]);
    }
}
