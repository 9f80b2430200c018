using System.Text;

namespace Tovra.Engine;

/// <summary>The body of a finished request; empty until then.</summary>
public sealed class DownloadHandler
{
    private byte[]? body;
    private string? decoded;

    /// <summary>The received bytes, or null while the request runs or when it failed before a body arrived.</summary>
    public byte[]? data => body;

    /// <summary>The body as UTF-8 text (a leading byte-order mark is dropped); empty when there is no body.</summary>
    public string text
    {
        get
        {
            if (decoded is null && body is not null)
            {
                var bytes = body.AsSpan();
                if (bytes.StartsWith(Encoding.UTF8.Preamble))
                {
                    bytes = bytes[Encoding.UTF8.Preamble.Length..];
                }
                decoded = Encoding.UTF8.GetString(bytes);
            }
            return decoded ?? string.Empty;
        }
    }

    public bool isDone { get; private set; }

    internal void Complete(byte[]? bytes)
    {
        body = bytes;
        decoded = null;
        isDone = true;
    }
}
