using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvandel.Engine.Platform;

/// <summary>Preferences kept in memory only (tests, and the fallback when no file can be written).</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, int> ints = new();
    protected readonly Dictionary<string, float> floats = new();
    protected readonly Dictionary<string, string> strings = new();
    protected bool dirty;

    public bool IsDirty => dirty;

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    // A key holds one value of one type, as the store the game was made for does.
    public void SetInt(string key, int value) { Forget(key); ints[key] = value; dirty = true; }
    public void SetFloat(string key, float value) { Forget(key); floats[key] = value; dirty = true; }
    public void SetString(string key, string value) { Forget(key); strings[key] = value ?? ""; dirty = true; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key) { if (HasKey(key)) { Forget(key); dirty = true; } }

    private void Forget(string key) { ints.Remove(key); floats.Remove(key); strings.Remove(key); }

    public virtual void Save() => dirty = false;

    public IEnumerable<string> Keys => ints.Keys.Concat(floats.Keys).Concat(strings.Keys);
}

/// <summary>
/// Preferences in one JSON file. Writes are atomic (a temporary file, flushed to disk, renamed over
/// the old one, then the folder itself flushed so the rename survives a power cut), so a crash leaves
/// either the old or the new file.
///
/// Reading never loses the player's file:
/// - a file that does not parse (or is larger than <see cref="MaxFileBytes"/>) is moved aside as
///   "&lt;name&gt;.corrupt-&lt;time&gt;" and the store starts empty;
/// - a file whose entries are partly unreadable (a wrong type, a value out of range) keeps the rest, and a
///   copy of the file as it was is kept aside the same way; a repeated key counts its last value, a null
///   value counts as absent;
/// - a file that cannot be read at all (permissions, an I/O error), or a corrupt one that cannot be moved
///   aside, switches saving off for this session: the game runs, and the file stays as it is.
/// A write that fails (read-only folder, full disk, the temporary path taken) keeps the old file, removes
/// its temporary file, is reported once through <see cref="Problem"/>, and is tried again at the next save.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    /// <summary>Above this the file is not a store this game wrote; it is kept aside as corrupt.</summary>
    public const long MaxFileBytes = 16 << 20;

    private readonly string path;
    private readonly IClock clock;
    private readonly IStoreFiles files;
    private bool failing;

    /// <summary>Set when the file on disk could not be read as it was; says what happened and where the copy is.</summary>
    public string? LoadProblem { get; private set; }
    /// <summary>Where the unreadable file was kept, when it was.</summary>
    public string? KeptAside { get; private set; }
    /// <summary>True when saving is off for this session (the file could not be read and is left untouched).</summary>
    public bool SavingDisabled { get; private set; }
    /// <summary>The last save's failure, or null after a save that worked.</summary>
    public string? SaveProblem { get; private set; }
    public string FilePath => path;

    /// <summary>
    /// Raised with a message for the player: when a save fails (once until a save works again) and, for
    /// late subscribers, never for the load problem (read <see cref="LoadProblem"/>).
    /// </summary>
    public event Action<string>? Problem;

    public FilePreferences(string path, IClock clock, IStoreFiles? files = null)
    {
        this.path = Path.GetFullPath(path);
        this.clock = clock;
        this.files = files ?? StoreFiles.Real;
        Load();
    }

    /// <summary>
    /// Reads a store without changing anything on disk (the profile commands). Throws
    /// <see cref="InvalidDataException"/> or <see cref="IOException"/> with the file's path when it does not
    /// read at all; entries that do not read are left out and named in <paramref name="problems"/>.
    /// </summary>
    public static MemoryPreferences ReadOnly(string path, List<string> problems)
    {
        var p = new MemoryPreferencesReader();
        var info = new FileInfo(path);
        if (!info.Exists) return p;
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"{path} is larger than {MaxFileBytes >> 20} MB");
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (UnauthorizedAccessException e) { throw new IOException($"{path} cannot be read: {e.Message}", e); }
        catch (IOException e) { throw new IOException($"{path} cannot be read: {e.Message}", e); }
        try { p.Fill(text, problems); }
        catch (Exception e) when (e is JsonException or FormatException)
        { throw new InvalidDataException($"{path} is not a store this game can read: {e.Message}", e); }
        return p;
    }

    private sealed class MemoryPreferencesReader : MemoryPreferences
    {
        public void Fill(string text, List<string> dropped) => ParseInto(text, ints, floats, strings, dropped);
    }

    private void Load()
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
            {
                // A folder where the file should be: nothing to read, and nothing may replace it.
                if (Directory.Exists(path)) Disable($"{path} is a folder, not a file");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Disable($"{path} could not be read: {e.Message}");
            return;
        }
        if (info.Length > MaxFileBytes)
        {
            KeepAside($"{Path.GetFileName(path)} is larger than {MaxFileBytes >> 20} MB", move: true);
            return;
        }
        string text;
        try { text = files.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Disable($"{path} could not be read: {e.Message}");
            return;
        }
        var dropped = new List<string>();
        try
        {
            ParseInto(text, ints, floats, strings, dropped);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            KeepAside($"{Path.GetFileName(path)} could not be read", move: true);
            return;
        }
        if (dropped.Count > 0)
            KeepAside($"{Path.GetFileName(path)} had entries that could not be read as they were ({string.Join("; ", dropped)})", move: false);
    }

    /// <summary>
    /// Copies the file as it is on disk now beside it ("&lt;name&gt;.corrupt-&lt;time&gt;"), once a session,
    /// before a repaired record replaces part of it. The copy's path, or null when there is no file or no copy could be made.
    /// </summary>
    public string? KeepCopy()
    {
        if (KeptAside != null && File.Exists(KeptAside)) return KeptAside;
        if (!File.Exists(path)) return null;
        var stamp = clock.LocalNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        try
        {
            for (int n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
            File.Copy(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return KeptAside = aside;
    }

    /// <summary>Moves (or copies) the file aside; when even that fails, saving is switched off so nothing replaces it.</summary>
    private void KeepAside(string what, bool move)
    {
        var stamp = clock.LocalNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        try
        {
            for (int n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
            files.KeepAside(path, aside, move);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Disable($"{what} and could not be kept aside ({e.Message}); it is left as it is at {path}");
            return;
        }
        KeptAside = aside;
        LoadProblem = move
            ? $"{what}; it was kept as {aside} and the game starts fresh"
            : $"{what}; the rest is kept, those entries start fresh, and the file as it was is kept as {aside}";
    }

    private void Disable(string why)
    {
        SavingDisabled = true;
        LoadProblem = $"{why}. Saving is off until the game is restarted, so that file is not overwritten.";
    }

    /// <summary>
    /// Reads the three typed sections. A repeated key keeps its last value, a null value is absent, and an
    /// entry of the wrong type is left out and named in <paramref name="dropped"/>. Throws when the text is
    /// not a JSON object at all.
    /// </summary>
    private static void ParseInto(string text, Dictionary<string, int> ints, Dictionary<string, float> floats,
        Dictionary<string, string> strings, List<string> dropped)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Value.ValueKind is JsonValueKind.Null) continue;
            bool known = section.Name is "ints" or "floats" or "strings";
            if (!known) continue;
            if (section.Value.ValueKind != JsonValueKind.Object) { dropped.Add(section.Name); continue; }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in section.Value.EnumerateObject())
            {
                var v = entry.Value;
                string key = entry.Name;
                if (!seen.Add(key)) dropped.Add($"{section.Name}.{key} repeated, the last counts");
                if (v.ValueKind == JsonValueKind.Null) { Forget(key); dropped.Add($"{section.Name}.{key} null"); continue; }
                bool ok = section.Name switch
                {
                    "ints" => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && Put(ints, key, i),
                    "floats" => ReadFloat(v, out var f) && Put(floats, key, f),
                    _ => v.ValueKind == JsonValueKind.String && Put(strings, key, v.GetString()!),
                };
                if (!ok) { Forget(key); dropped.Add($"{section.Name}.{key}"); }
            }
        }

        bool Put<T>(Dictionary<string, T> d, string key, T value)
        {
            Forget(key);
            d[key] = value;
            return true;
        }

        void Forget(string key) { ints.Remove(key); floats.Remove(key); strings.Remove(key); }
    }

    private static bool ReadFloat(JsonElement v, out float f)
    {
        f = 0;
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out f) && float.IsFinite(f);
        // Named literals, as the serializer writes a NaN or an infinity.
        if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity")
            return float.TryParse(v.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out f);
        return false;
    }

    public string Serialize()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(floats, v => float.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(v.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            ["strings"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> f)
    {
        var o = new JsonObject();
        foreach (var k in d.Keys.Order(StringComparer.Ordinal)) o[k] = f(d[k]);
        return o;
    }

    /// <summary>Writes the store; never throws for the disk's sake (see the class comment).</summary>
    public override void Save()
    {
        if (SavingDisabled) return;
        if (!dirty && !failing && File.Exists(path)) return;
        var tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            var bytes = Encoding.UTF8.GetBytes(Serialize());
            using (var fs = files.CreateTemp(tmp))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            files.Replace(tmp, path);
            files.SyncFolder(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { /* a leftover only; the next save replaces it */ }
            dirty = true;
            SaveProblem = $"{path} could not be saved: {e.Message}";
            if (!failing)
            {
                failing = true;
                Problem?.Invoke(SaveProblem);
            }
            return;
        }
        dirty = false;
        failing = false;
        SaveProblem = null;
    }
}

/// <summary>The file operations of a store, apart so that a test can fail them (a full disk, a denied read).</summary>
public interface IStoreFiles
{
    string ReadAllText(string path);
    /// <summary>Moves (or copies) an unreadable store to <paramref name="aside"/>.</summary>
    void KeepAside(string path, string aside, bool move);
    /// <summary>A new temporary file, replacing any old one.</summary>
    FileStream CreateTemp(string path);
    /// <summary>Renames the temporary file over the store.</summary>
    void Replace(string temp, string path);
    /// <summary>Flushes the folder itself, so that a rename in it is on the disk.</summary>
    void SyncFolder(string folder);
}

public static class StoreFiles
{
    public static readonly IStoreFiles Real = new RealFiles();

    private sealed class RealFiles : IStoreFiles
    {
        public string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

        public void KeepAside(string path, string aside, bool move)
        {
            if (move) File.Move(path, aside);
            else File.Copy(path, aside);
        }

        public FileStream CreateTemp(string path) => new(path, FileMode.Create, FileAccess.Write, FileShare.None);

        public void Replace(string temp, string path) => File.Move(temp, path, overwrite: true);

        public void SyncFolder(string folder)
        {
            if (!OperatingSystem.IsLinux()) return;
            try
            {
                int fd = Open(folder, 0 /* O_RDONLY */);
                if (fd < 0) return; // a folder that cannot be opened for this still holds the renamed file
                try { Fsync(fd); }
                finally { Close(fd); }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the C library's calls the rename stands; only its durability across a power cut is weaker.
            }
        }
    }

#pragma warning disable SYSLIB1054 // the source-generated form needs unsafe code in this project
    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "open")]
    private static extern int Open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "close")]
    private static extern int Close(int fd);
#pragma warning restore SYSLIB1054
}
