using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Orvandel.Core;

/// <summary>A document that could not be loaded; <see cref="Problems"/> lists every fault found, each with its place.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<string> problems)
        : base(string.Join("\n", problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<string> Problems { get; }
}

/// <summary>What reading a document gave: the records (absent when the document's shape is wrong) and every problem found.</summary>
public sealed class ContentResult<T> where T : class
{
    public ContentResult(T? value, IReadOnlyList<string> problems)
    {
        Value = value;
        Problems = problems;
    }

    public T? Value { get; }
    public IReadOnlyList<string> Problems { get; }
    public bool Ok => Value is not null && Problems.Count == 0;

    /// <summary>The records, or a <see cref="ContentException"/> naming every problem.</summary>
    public T GetOrThrow() => Ok ? Value! : throw new ContentException(Problems.Count > 0 ? Problems : ["document could not be read"]);
}

/// <summary>
/// Reads the game's JSON documents by field name. Before anything is deserialised the document is walked
/// against the record types, so that every wrong key, missing field and wrong value is reported with its
/// place instead of the first one ending the load.
/// </summary>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        // The documents' own records from the readers made at build time; any other kind by reflection.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(ContentJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>Parses <paramref name="json"/>; shape problems go to <paramref name="problems"/>, and null is returned when there are any.</summary>
    /// <param name="topLevelKeys">When set, only these keys of the top-level object are read and checked; any other key is ignored.</param>
    public static T? Read<T>(string json, string document, List<string> problems, IReadOnlyCollection<string>? topLevelKeys = null) where T : class
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            problems.Add($"{document}: malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {Reason(e.Message)}");
            return null;
        }

        using (doc)
        {
            int before = problems.Count;
            CheckObject(doc.RootElement, typeof(T), "", document, problems, topLevelKeys);
            if (problems.Count > before)
                return null;
            try
            {
                return doc.RootElement.Deserialize<T>(Options) ?? throw new JsonException("the document is null");
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                string at = e is JsonException je && !string.IsNullOrEmpty(je.Path) ? $" at {je.Path.TrimStart('$', '.')}" : "";
                problems.Add($"{document}: cannot be read{at}: {Reason(e.Message)}");
                return null;
            }
        }
    }

    /// <summary>
    /// Reads a document that passed every check before, these very bytes under this build: no walk and no checks.
    /// Throws what the reader throws for a document that is not what it was.
    /// </summary>
    public static T ReadPassed<T>(ReadOnlySpan<byte> utf8Json) where T : class =>
        JsonSerializer.Deserialize<T>(utf8Json, Options) ?? throw new JsonException("the document is null");

    static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).Trim();
    }

    static IEnumerable<FieldInfo> DataFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly && !f.IsLiteral);

    static void CheckObject(JsonElement e, Type type, string path, string document, List<string> problems, IReadOnlyCollection<string>? onlyKeys = null)
    {
        string where = path.Length == 0 ? "the top level" : path;
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{document}: {where} is {Describe(e)}, expected an object");
            return;
        }

        var fields = DataFields(type).Where(f => onlyKeys is null || onlyKeys.Contains(f.Name)).ToDictionary(f => f.Name, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in e.EnumerateObject())
        {
            string memberPath = path.Length == 0 ? member.Name : $"{path}.{member.Name}";
            if (!fields.TryGetValue(member.Name, out var field))
            {
                if (onlyKeys is null)
                    problems.Add($"{document}: {memberPath} is not a field of {type.Name}");
                continue;
            }
            if (!seen.Add(member.Name))
            {
                problems.Add($"{document}: {memberPath} appears twice");
                continue;
            }
            CheckValue(member.Value, field.FieldType, memberPath, document, problems);
        }

        foreach (var name in fields.Keys.Where(n => !seen.Contains(n)))
            problems.Add($"{document}: {(path.Length == 0 ? name : $"{path}.{name}")} is missing");
    }

    static void CheckValue(JsonElement e, Type type, string path, string document, List<string> problems)
    {
        if (type == typeof(int))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out _))
                problems.Add($"{document}: {path} is {Describe(e)}, expected a 32-bit integer");
        }
        else if (type == typeof(long))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out _))
                problems.Add($"{document}: {path} is {Describe(e)}, expected a 64-bit integer");
        }
        else if (type == typeof(float))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !float.IsFinite((float)d))
                problems.Add($"{document}: {path} is {Describe(e)}, expected a number");
        }
        else if (type == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                problems.Add($"{document}: {path} is {Describe(e)}, expected true or false");
        }
        else if (type == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String)
                problems.Add($"{document}: {path} is {Describe(e)}, expected a text");
        }
        else if (ElementType(type) is { } element)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{document}: {path} is {Describe(e)}, expected a list");
                return;
            }
            int i = 0;
            foreach (var item in e.EnumerateArray())
                CheckValue(item, element, $"{path}[{i++}]", document, problems);
        }
        else if (type.IsClass)
        {
            CheckObject(e, type, path, document, problems);
        }
        else
        {
            throw new NotSupportedException($"{type.Name} is not a content field type");
        }
    }

    static Type? ElementType(Type type)
    {
        if (type.IsArray)
            return type.GetElementType();
        if (type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type) && type.GetGenericArguments().Length == 1)
            return type.GetGenericArguments()[0];
        return null;
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => Clip("\"" + e.GetString() + "\""),
        _ => Clip(e.GetRawText()),
    };

    static string Clip(string text) => text.Length <= 40 ? text : text[..37] + "...";

}
