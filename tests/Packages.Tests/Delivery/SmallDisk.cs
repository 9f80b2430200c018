using System.Diagnostics;

namespace Tovra.Packages.Tests.Delivery;

/// <summary>A real, small file system (tmpfs) mounted on a folder, so a test can fill it up; unmounted on dispose.</summary>
internal sealed class SmallDisk : IDisposable
{
    public SmallDisk(string folder, long bytes)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Mount("-t tmpfs -o size=" + bytes + " tmpfs " + folder);
    }

    public string Folder { get; }

    /// <summary>Gives the disk a new size; what is on it stays.</summary>
    public void Resize(long bytes) => Mount("-o remount,size=" + bytes + " " + Folder);

    public void Dispose() => Run("umount", "-l " + Folder);

    private static void Mount(string arguments)
    {
        var (code, error) = Run("mount", arguments);
        Assert.True(code == 0, "mount " + arguments + " failed (the test needs root): " + error);
    }

    private static (int Code, string Error) Run(string program, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, UseShellExecute = false })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error);
    }
}
