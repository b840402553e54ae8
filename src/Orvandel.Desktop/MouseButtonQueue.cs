using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Orvandel.Desktop;

/// <summary>
/// Every press and release of the left button, in order. raylib keeps only the button's state at the
/// end of a frame, so a quick tap (a touchpad tap, a fast click) whose press and release arrive in one
/// frame leaves no trace in IsMouseButtonPressed/Released. The window library under raylib reports each
/// one to a callback: this queue sits in front of raylib's own callback, records the event and passes it
/// on, so raylib sees exactly what it saw before.
/// </summary>
/// <remarks>
/// The window library is linked into raylib's shared library without exporting its functions; on Linux
/// the library's symbol table names them, and the address follows from an exported function's offset.
/// Where that is not possible (another system, a stripped library) <see cref="TryInstall"/> returns
/// null and the host reads raylib's per-frame state as before.
/// </remarks>
internal sealed class MouseButtonQueue
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(nint window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint SetButtonCallback(nint window, nint callback);

    private readonly Queue<bool> events = new();
    private readonly ButtonCallback keepAlive;
    private ButtonCallback? previous;

    private MouseButtonQueue() => keepAlive = OnButton;

    public int Count => events.Count;

    /// <summary>
    /// Finds the window library's callback setter on a worker: it needs no window, so it runs while the window
    /// opens. The task gives 0 when the library does not allow it, with the error when looking failed.
    /// </summary>
    public static Task<(nint setter, string? why)> Locate() => Task.Run(() =>
    {
        try
        {
            return (OperatingSystem.IsLinux() ? FindSetter() : 0, (string?)null);
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            return ((nint)0, e.Message);
        }
    });

    /// <summary>Chains onto the open window's button callback, with the setter <see cref="Locate"/> found; null when
    /// the library does not allow it.</summary>
    public static unsafe MouseButtonQueue? TryInstall(TextWriter? log, Task<(nint setter, string? why)> located)
    {
        var (setter, why) = located.GetAwaiter().GetResult();
        if (setter == 0 || !Raylib.IsWindowReady())
        {
            if (why != null) log?.WriteLine($"mouse: reading raylib's button state per frame ({why})");
            return null;
        }
        var q = new MouseButtonQueue();
        var set = Marshal.GetDelegateForFunctionPointer<SetButtonCallback>(setter);
        nint old = set((nint)Raylib.GetWindowHandle(), Marshal.GetFunctionPointerForDelegate(q.keepAlive));
        if (old != 0) q.previous = Marshal.GetDelegateForFunctionPointer<ButtonCallback>(old);
        return q;
    }

    private void OnButton(nint window, int button, int action, int mods)
    {
        // 0 is the left button; 1 press, 0 release (2 would be a repeat, which buttons do not send).
        if (button == 0 && action is 0 or 1) events.Enqueue(action == 1);
        previous?.Invoke(window, button, action, mods);
    }

    /// <summary>
    /// The next event to deliver this frame: true for a press, false for a release, null when none is
    /// due. A release that follows a press of the same frame waits for the next frame, so every press is
    /// seen down for at least one frame, as with a held button.
    /// </summary>
    public bool? Next(ref bool pressedThisFrame)
    {
        if (events.Count == 0) return null;
        if (pressedThisFrame) return null;
        bool down = events.Dequeue();
        if (down) pressedThisFrame = true;
        return down;
    }

    private static nint FindSetter()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return 0;
        if (!NativeLibrary.TryGetExport(lib, "IsMouseButtonPressed", out var anchor)) return 0;
        var path = MappedFile(anchor);
        if (path == null) return 0;
        var symbols = ElfSymbols.Read(path, "IsMouseButtonPressed", "IsMouseButtonDown", "glfwSetMouseButtonCallback");
        if (symbols.Count != 3) return 0;
        nint load = anchor - (nint)symbols["IsMouseButtonPressed"];
        // A second exported function must land where its export says, or the offsets are not this file's.
        if (!NativeLibrary.TryGetExport(lib, "IsMouseButtonDown", out var check) || check != load + (nint)symbols["IsMouseButtonDown"]) return 0;
        return load + (nint)symbols["glfwSetMouseButtonCallback"];
    }

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong from = Convert.ToUInt64(line[..dash], 16), to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (a < from || a >= to) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>Symbol values from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var data = File.ReadAllBytes(path);
        var span = data.AsSpan();
        if (data.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            return found;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (shentsize < 64 || shoff + (ulong)(shentsize * shnum) > (ulong)data.Length) return found;
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)shoff + i * shentsize, shentsize);
            const uint SymTab = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || off + size > (ulong)data.Length) continue;
            var strSh = span.Slice((int)shoff + link * shentsize, shentsize);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff + strSize > (ulong)data.Length) continue;
            var strings = span.Slice((int)strOff, (int)strSize);
            for (ulong s = 0; s + entsize <= size; s += entsize)
            {
                var sym = span.Slice((int)(off + s), (int)entsize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
