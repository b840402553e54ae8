using System.Diagnostics;
using Orvandel.Engine.Platform;
using Raylib_cs;

namespace Orvandel.Desktop;

public sealed class SystemClock : IClock
{
    public long UtcMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>The system clipboard through the window; only valid while the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}

/// <summary>Opens web links in the system browser; anything but an http(s) address is refused.</summary>
public sealed class SystemBrowser(TextWriter log) : IBrowser
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.WriteLine($"browser: refused to open \"{url}\" (not a web address)");
            return;
        }
        try
        {
            // The address goes as one argument, never through a shell.
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) { log.WriteLine($"browser: could not open {uri.AbsoluteUri}: {e.Message}"); }
    }
}
