using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tovra.Engine.Hosting;

/// <summary>
/// Reads a file that a person or another program names (preferences, settings, answers, pictures) the safe way: only
/// a regular file, opened without waiting (a named pipe would block the reader for good), and never more than a
/// stated number of bytes (a device such as /dev/zero never ends).
/// </summary>
public static partial class RegularFile
{
    private const int ReadOnly = 0;
    private const int NonBlockingLinux = 0x800;

    /// <summary>The whole file.</summary>
    /// <exception cref="FileNotFoundException">there is no such file</exception>
    /// <exception cref="IOException">it is no regular file, is longer than <paramref name="maxBytes"/>, or cannot be read</exception>
    /// <exception cref="UnauthorizedAccessException">it may not be read</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (Directory.Exists(path))
        {
            throw new IOException($"'{path}' is a folder, not a file");
        }
        using var stream = Open(path);
        if (!stream.CanSeek)
        {
            throw new IOException($"'{path}' is not a regular file (a pipe or a device)");
        }
        var announced = stream.Length;
        if (announced > maxBytes)
        {
            throw new IOException($"'{path}' is {announced} bytes, more than {maxBytes}");
        }
        // The length a device reports means nothing: read one byte past the bound to tell an over-long one.
        var buffer = new byte[(int)Math.Min(maxBytes + 1, 64 * 1024)];
        using var content = new MemoryStream();
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            if (content.Length + read > maxBytes)
            {
                throw new IOException($"'{path}' is longer than {maxBytes} bytes (or never ends)");
            }
            content.Write(buffer, 0, read);
        }
        return content.ToArray();
    }

    /// <summary>The whole file as UTF-8 text.</summary>
    /// <exception cref="IOException">as <see cref="ReadAllBytes"/></exception>
    /// <exception cref="UnauthorizedAccessException">it may not be read</exception>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        }
        var descriptor = OpenDescriptor(path, ReadOnly | NonBlockingLinux);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw error switch
            {
                2 => new FileNotFoundException($"Could not find file '{path}'.", path),
                13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => new IOException($"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}"),
            };
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int OpenDescriptor(string path, int flags);
}
