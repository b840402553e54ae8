using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvandel.Core;

namespace Orvandel.Tools.Content;

/// <summary>
/// The layout the documents are kept in, so a rewrite by a tool changes only what it means to change: two spaces
/// per level, one member or element per line, an empty list or object as <c>[]</c> or <c>{}</c>, texts in plain
/// UTF-8 (only quotes, backslashes and control characters escaped), numbers exactly as written, a final newline.
/// </summary>
public static class DocumentLayout
{
    public static string Write(JsonNode? node)
    {
        var b = new StringBuilder();
        Write(b, node, 0);
        return b.Append('\n').ToString();
    }

    static void Write(StringBuilder b, JsonNode? node, int depth)
    {
        switch (node)
        {
            case null:
                b.Append("null");
                break;
            case JsonObject o when o.Count == 0:
                b.Append("{}");
                break;
            case JsonObject o:
                b.Append("{\n");
                int i = 0;
                foreach (var (key, value) in o)
                {
                    Indent(b, depth + 1);
                    Text(b, key);
                    b.Append(": ");
                    Write(b, value, depth + 1);
                    b.Append(++i < o.Count ? ",\n" : "\n");
                }
                Indent(b, depth);
                b.Append('}');
                break;
            case JsonArray a when a.Count == 0:
                b.Append("[]");
                break;
            case JsonArray a:
                b.Append("[\n");
                for (int j = 0; j < a.Count; j++)
                {
                    Indent(b, depth + 1);
                    Write(b, a[j], depth + 1);
                    b.Append(j + 1 < a.Count ? ",\n" : "\n");
                }
                Indent(b, depth);
                b.Append(']');
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                Text(b, v.GetValue<string>());
                break;
            default:
                // Numbers, true and false as the document wrote them.
                b.Append(node.ToJsonString());
                break;
        }
    }

    static void Indent(StringBuilder b, int depth) => b.Append(' ', 2 * depth);

    static void Text(StringBuilder b, string s)
    {
        b.Append('"');
        foreach (char ch in s)
        {
            switch (ch)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\b': b.Append("\\b"); break;
                case '\f': b.Append("\\f"); break;
                default:
                    if (ch < 0x20) b.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(ch);
                    break;
            }
        }
        b.Append('"');
    }

    /// <summary>The document's text in this layout, or null with the reason when it is no JSON.</summary>
    public static string? Reformat(string json, string document, out string? problem)
    {
        try
        {
            problem = null;
            return Write(JsonNode.Parse(json));
        }
        catch (JsonException e)
        {
            problem = $"{document}: malformed JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message.Split(" LineNumber:")[0]}";
            return null;
        }
    }
}

/// <summary>The enemy kinds a stage's strength is tuned by.</summary>
public enum EnemyKind { ordinary = 0, elite = 1, boss = 2 }

/// <summary>What a scaling did: the new document and one line per enemy changed; or the problem that stopped it.</summary>
public sealed record ScalingResult(string? text, IReadOnlyList<string> changes, string? problem);

/// <summary>
/// Tunes a stage's strength: multiplies the attack and maximum health of the enemies of one kind that fight on one
/// stage (those named by the stage's battles; the summoned skeletons belong to none). Each number becomes
/// round(number × factor) with halves up, and at least 1. The same document and factors always give the same
/// bytes; factors of 1 give the document back unchanged.
/// </summary>
public static class EnemyScaling
{
    public static ScalingResult Scale(string configJson, int stage, EnemyKind kind, double attack, double health)
    {
        if (!(attack > 0 && health > 0 && double.IsFinite(attack) && double.IsFinite(health)))
            return new(null, [], $"the factors must be positive numbers, not {attack} and {health}");
        JsonNode root;
        try
        {
            root = JsonNode.Parse(configJson) ?? throw new JsonException("the document is null");
        }
        catch (JsonException e)
        {
            return new(null, [], $"{ConfigManager.DocumentName}: malformed JSON: {e.Message.Split(" LineNumber:")[0]}");
        }
        // The tables must load before their numbers are touched, so the stage of every enemy is known.
        var read = ConfigManager.Read(configJson);
        if (read.Value is not { } config || read.Problems.Count > 0)
            return new(null, [], read.Problems.FirstOrDefault() ?? $"{ConfigManager.DocumentName} cannot be read");

        var stagesOf = new Dictionary<int, SortedSet<int>>();
        foreach (var b in config.battles)
            foreach (int e in b.enemys)
                (stagesOf.TryGetValue(e, out var s) ? s : stagesOf[e] = []).Add(b.level);

        var changes = new List<string>();
        var rows = root["enemys"]!.AsArray();
        foreach (var e in config.enemys.Where(e => e.type == (int)kind && stagesOf.TryGetValue(e.id, out var s) && s.Contains(stage)))
        {
            if (stagesOf[e.id].Count > 1)
                return new(null, [], $"{ConfigManager.DocumentName}: enemys[{e.id}] fights on stages {string.Join(", ", stagesOf[e.id])}: scaling one stage would change the others");
            var property = rows[e.id]!["property"]!.AsObject();
            int a = Scaled(e.property.attack, attack), h = Scaled(e.property.maxHP, health);
            if (a != e.property.attack) property["attack"] = a;
            if (h != e.property.maxHP) property["maxHP"] = h;
            if (a != e.property.attack || h != e.property.maxHP)
                changes.Add($"enemys[{e.id}]: attack {e.property.attack} -> {a}, maxHP {e.property.maxHP} -> {h}");
        }
        return new(DocumentLayout.Write(root), changes, null);
    }

    public static int Scaled(int value, double factor) => Math.Max(1, (int)Math.Floor(value * factor + 0.5));
}
