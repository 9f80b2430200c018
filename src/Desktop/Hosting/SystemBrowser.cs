/*
 * Accepts only absolute http or https addresses, hands them to the system's own opener in a child
 * process, and logs when that cannot start.
 */
using System.ComponentModel;
using System.Diagnostics;
using Tovra.Engine;

namespace Tovra.Desktop.Hosting;

/// <summary>Opens web pages in the desktop's browser; logs when there is none.</summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error("OpenURL: only http and https pages are opened.");
            return;
        }
        var opener = OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            // The Windows shell resolves the address itself; elsewhere ArgumentList passes it as
            // one argument, so a character such as & does not split it.
            var start = opener is null
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(opener) { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false, RedirectStandardError = true };
            using var process = Process.Start(start);
            // GetLeftPart drops the query and fragment, so a page /shop?id=7 is logged as /shop.
            Log.Info("OpenURL: opened " + uri.GetLeftPart(UriPartial.Path));
        }
        catch (Win32Exception)
        {
            Log.Info("OpenURL: no browser on this machine to open " + uri.GetLeftPart(UriPartial.Path));
        }
    }
}
