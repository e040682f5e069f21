using System.Diagnostics;

namespace CuddleClinic.Desktop.Application;

/// <summary>
/// Opens a web address with the system's browser. Only http and https addresses go out, as a single
/// argument of the system's opener and never through a shell; anything else (an empty address from
/// the more-games button, say) is ignored.
/// </summary>
public static class SystemBrowser
{
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    public static void Open(string url, Action<string> log)
    {
        if (!IsOpenable(url)) return;
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var _ = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"The address could not be opened ({e.Message}).");
        }
    }
}
