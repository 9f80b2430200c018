/*
 * Asks the content server which version of the package it offers and keeps the answer in
 * PackageVersion, without switching the package to it. Update drives a RemoteFileRequest until it
 * is done, then trims and checks the text; with no remote services it answers from local state on
 * its first call.
 */
using System.Text;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Operations;

/// <summary>Reads the package's version file from the content server.</summary>
public sealed class RequestPackageVersionOperation : PackageOperation
{
    private const int MaxVersionFileBytes = 1024;
    private readonly ResourcePackage package;
    private readonly RemoteFileRequest? request;

    internal RequestPackageVersionOperation(ResourcePackage package, bool appendTimeTicks, int timeout)
    {
        this.package = package;
        if (package.RemoteServices is { } remote)
        {
            request = new RemoteFileRequest(remote, PackageFileName.Version(package.PackageName), MaxVersionFileBytes, timeout, appendTimeTicks);
        }
    }

    /// <summary>The version the content server reported; empty until success.</summary>
    public string PackageVersion { get; private set; } = "";

    internal override void Update(double now)
    {
        if (request is null)
        {
            // Editor simulation and offline play have no server: the version is the local one.
            PackageVersion = package.PlayMode == PackagePlayMode.EditorSimulate ? "Simulate" : package.GetPackageVersion();
            Succeed();
            return;
        }
        request.Update(now);
        if (!request.Done)
        {
            // Progress is only a halfway mark set by the first bytes; it falls back to 0 when the
            // fallback attempt starts.
            Progress = request.Received > 0 ? 0.5f : 0f;
            return;
        }
        if (request.Error is not null)
        {
            Fail(request.Error);
            return;
        }
        var text = Encoding.UTF8.GetString(request.Data!).Trim();
        // Trim turns "1.4.2" plus a line break into "1.4.2" before the check.
        if (!PackageFileName.IsValid(text))
        {
            Fail("Invalid package version from the server: " + PackageFileName.Printable(text));
            return;
        }
        PackageVersion = text;
        Succeed();
    }

    internal override void Abort()
    {
        // Failing the operation alone would leave the transfer running, so it is cancelled first.
        request?.Cancel();
        base.Abort();
    }
}
