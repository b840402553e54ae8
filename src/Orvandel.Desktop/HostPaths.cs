using System.Runtime.InteropServices;

namespace Orvandel.Desktop;

/// <summary>Where the content and the player's data live.</summary>
public static class HostPaths
{
    /// <summary>The content folder: --content, else ./content, else one found above the program.</summary>
    public static string Content(string? given)
    {
        if (given != null)
        {
            if (!Directory.Exists(given)) throw new UsageException($"content folder {given} does not exist");
            return Path.GetFullPath(given);
        }
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "fonts"))) return c;
            }
        }
        return Path.GetFullPath("content");
    }

    /// <summary>The data folder: --data-dir, else $XDG_DATA_HOME/Orvandel, else ~/.local/share/Orvandel.</summary>
    public static string Data(string? given)
    {
        if (given != null) return Path.GetFullPath(given);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "Orvandel");
    }
}

/// <summary>
/// Opening a window with no display kills the process outright, so ask the X server first.
/// </summary>
public static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can open, otherwise what is wrong.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run under a desktop session, or under xvfb-run -a -s \"-screen 0 1920x1080x24\")";
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"cannot open display {display}";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException) { return "libX11 is not installed; cannot open a window"; }
    }
}
