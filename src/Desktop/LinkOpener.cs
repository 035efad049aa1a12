using System.Diagnostics;
using BeetleSummer.Engine;

namespace BeetleSummer.Desktop;

/// <summary>Opens the links the game asks for in the system's browser. A phone's store link
/// ("market://details?id=PACKAGE") becomes the desktop store page of the setting; web links open as they are;
/// every other link is refused and logged.</summary>
public sealed class LinkOpener(Func<string, string> storePageFor, ILogSink log, Action<Uri>? launch = null)
{
    private readonly Action<Uri> _launch = launch ?? Launch;

    /// <summary>What <paramref name="url"/> opens on the desktop, or null when it is refused.</summary>
    public Uri? Resolve(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) return uri;
        if (uri.Scheme != "market" || uri.Host != "details") return null;
        var id = System.Web.HttpUtility.ParseQueryString(uri.Query)["id"];
        if (string.IsNullOrWhiteSpace(id)) return null;
        return Uri.TryCreate(storePageFor(id), UriKind.Absolute, out var page) && page.Scheme == Uri.UriSchemeHttps ? page : null;
    }

    public void Open(string url)
    {
        if (Resolve(url) is not { } uri)
        {
            log.Write(LogLevel.Info, $"Not opening {url}: the desktop opens only web pages and store links");
            return;
        }
        log.Write(LogLevel.Info, $"Opening {uri.AbsoluteUri}");
        try
        {
            _launch(uri);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Write(LogLevel.Warning, $"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    private static void Launch(Uri uri) => Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();
}
