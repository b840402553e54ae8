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
/// the old one), so a crash leaves either the old or the new file. A file that does not parse is kept
/// aside as "&lt;name&gt;.corrupt-&lt;time&gt;" and the store starts empty, so nothing is lost silently.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    private readonly string path;

    /// <summary>Set when the file on disk could not be read; says where it was kept.</summary>
    public string? LoadProblem { get; private set; }
    public string FilePath => path;

    public FilePreferences(string path, IClock clock)
    {
        this.path = path;
        Load(clock);
    }

    private void Load(IClock clock)
    {
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (IOException e) { LoadProblem = $"{path} could not be read: {e.Message}"; return; }
        try
        {
            Parse(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            var stamp = clock.LocalNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = $"{path}.corrupt-{stamp}";
            for (int n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
            File.Move(path, aside);
            LoadProblem = $"{Path.GetFileName(path)} could not be read and was kept as {Path.GetFileName(aside)}";
        }
    }

    private void Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not an object");
        if (root["ints"] is JsonObject i) foreach (var (k, v) in i) ints[k] = v!.GetValue<int>();
        if (root["floats"] is JsonObject f) foreach (var (k, v) in f) floats[k] = v!.GetValue<float>();
        if (root["strings"] is JsonObject s) foreach (var (k, v) in s) strings[k] = v!.GetValue<string>();
    }

    public string Serialize()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(floats, v => JsonValue.Create(v)),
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

    public override void Save()
    {
        if (!dirty && File.Exists(path)) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        var bytes = Encoding.UTF8.GetBytes(Serialize());
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
        dirty = false;
    }
}
