using Tovra.Packages.Services;

namespace Tovra.Packages;

/// <summary>Web play: as host play, and the web host's own query.</summary>
public sealed class WebPlayModeParameters : RemotePlayModeParameters
{
    public IWebQueryServices? WebQueryServices { get; set; }

    internal override PackagePlayMode PlayMode => PackagePlayMode.Web;
}
