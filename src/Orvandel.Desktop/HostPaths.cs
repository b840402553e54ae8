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
            if (!Directory.Exists(given)) throw new PathException($"content folder {given} does not exist");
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

    /// <summary>
    /// The data folder: --data-dir, else $XDG_DATA_HOME/Orvandel, else ~/.local/share/Orvandel; made
    /// when missing. A path that cannot be a folder is a <see cref="PathException"/>.
    /// </summary>
    public static string Data(string? given, bool create = true)
    {
        string dir;
        if (given != null)
        {
            try { dir = Path.GetFullPath(given); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            { throw new PathException($"--data-dir {given} is not a usable path: {e.Message}"); }
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(xdg, "Orvandel");
        }
        if (File.Exists(dir)) throw new PathException($"the data folder {dir} is a file, not a folder");
        if (!create) return dir;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new PathException($"the data folder {dir} cannot be made: {e.Message}"); }
        return dir;
    }
}

/// <summary>
/// Opening a window with no display kills the process outright, so ask the X server first. The
/// probe connection stays open until the window has its own: a server that just lost its last
/// client resets itself and turns new connections away for a moment.
/// </summary>
public static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private static IntPtr probe;

    /// <summary>Null when a window can open, otherwise what is wrong.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run under a desktop session, or under xvfb-run -a -s \"-screen 0 1920x1080x24\")";
        try
        {
            // A few tries: the server may be between two clients' resets.
            for (int i = 0; i < 5 && probe == IntPtr.Zero; i++)
            {
                probe = XOpenDisplay(IntPtr.Zero);
                if (probe == IntPtr.Zero) Thread.Sleep(100);
            }
            return probe == IntPtr.Zero ? $"cannot open display {display}" : null;
        }
        catch (DllNotFoundException) { return "libX11 is not installed; cannot open a window"; }
    }

    /// <summary>Lets the probe go once the window is open.</summary>
    public static void Release()
    {
        if (probe == IntPtr.Zero) return;
        XCloseDisplay(probe);
        probe = IntPtr.Zero;
    }
}
