using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Orvandel.State;

/// <summary>
/// The stored form of every record kept as text: one JSON object per record, every field by its name in
/// declaration order (base class fields first), no nulls — an empty nested record is written as a record of
/// zeros and comes back as one — and floats that read back to the same single-precision value. A member the
/// text lacks leaves its field at the record's initial value; a member the record lacks is ignored.
/// </summary>
public static class StoredJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            // A NaN or infinity must not make a save fail; it is written as a named literal and read back.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder, WithoutNulls } },
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The stored text of <paramref name="value"/>.</summary>
    public static string Write<T>(T value) where T : class, new() =>
        JsonSerializer.Serialize(value ?? new T(), Options);

    /// <summary>
    /// Reads a stored text. Throws <see cref="StoredTextException"/> when the text is not a record of this kind,
    /// so that the caller can keep it aside instead of losing it.
    /// </summary>
    public static T Read<T>(string json) where T : class, new()
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? new T();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw new StoredTextException(typeof(T).Name, e);
        }
    }

    /// <summary>
    /// Reads a stored text field by field: a member that does not read as its field (a wrong type, a number
    /// out of the field's range, a null) leaves the field at its initial value and is named in
    /// <paramref name="problems"/>; a list keeps the elements that read. Throws <see cref="StoredTextException"/>
    /// only when the text is not a JSON object at all.
    /// </summary>
    public static T ReadFieldByField<T>(string json, List<string> problems) where T : class, new()
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 64 }); }
        catch (Exception e) when (e is JsonException or ArgumentException) { throw new StoredTextException(typeof(T).Name, e); }
        if (node is not JsonObject o)
            throw new StoredTextException(typeof(T).Name, new FormatException($"the text is {(node is null ? "null" : node.GetValueKind().ToString().ToLowerInvariant())}, not an object"));
        return (T)ReadObject(typeof(T), o, typeof(T).Name, problems);
    }

    static object? TryWhole(JsonNode? value, Type type)
    {
        try { return Filled(value.Deserialize(type, Options), type); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        { return null; }
    }

    static object ReadObject(Type type, JsonObject o, string path, List<string> problems)
    {
        if (TryWhole(o, type) is { } whole)
            return whole;
        var record = Activator.CreateInstance(type)!;
        Dictionary<string, JsonNode?> members;
        try { members = o.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal); }
        catch (ArgumentException)
        {
            // A repeated member: the last one counts.
            members = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            using var doc = JsonDocument.Parse(o.ToJsonString());
            foreach (var p in doc.RootElement.EnumerateObject()) members[p.Name] = JsonNode.Parse(p.Value.GetRawText());
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!members.TryGetValue(field.Name, out var value))
                continue;
            string where = $"{path}.{field.Name}";
            if (value is null)
            {
                problems.Add($"{where} was null");
                continue;
            }
            if (TryWhole(value, field.FieldType) is { } read)
            {
                field.SetValue(record, read);
                continue;
            }
            if (value is JsonObject child && !field.FieldType.IsValueType && field.FieldType != typeof(string)
                && field.FieldType.GetConstructor(Type.EmptyTypes) is not null && !typeof(IEnumerable).IsAssignableFrom(field.FieldType))
            {
                field.SetValue(record, ReadObject(field.FieldType, child, where, problems));
                continue;
            }
            if (value is JsonArray array && ElementType(field.FieldType) is { } element)
            {
                field.SetValue(record, ReadList(field.FieldType, element, array, where, problems));
                continue;
            }
            problems.Add($"{where} could not be read ({Describe(value)}); it starts fresh");
        }
        return record;
    }

    static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    static object ReadList(Type listType, Type element, JsonArray array, string path, List<string> problems)
    {
        var items = new List<object?>();
        for (int i = 0; i < array.Count; i++)
        {
            var item = array[i];
            if (item is not null && TryWhole(item, element) is { } read) items.Add(read);
            else if (item is JsonObject child && !element.IsValueType && element.GetConstructor(Type.EmptyTypes) is not null)
                items.Add(ReadObject(element, child, $"{path}[{i}]", problems));
            else problems.Add($"{path}[{i}] could not be read ({Describe(item)}); it is left out");
        }
        if (listType.IsArray)
        {
            var a = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) a.SetValue(items[i], i);
            return a;
        }
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var x in items) list.Add(x);
        return list;
    }

    static string Describe(JsonNode? value)
    {
        if (value is null) return "null";
        string text = value.ToJsonString();
        return text.Length <= 24 ? text : text[..24] + "…";
    }

    static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
            return;
        var ordered = info.Properties
            .Select((p, i) => (p, i, member: p.AttributeProvider as MemberInfo))
            .OrderBy(x => x.member is null ? int.MaxValue : Depth(x.member.DeclaringType))
            .ThenBy(x => x.member?.MetadataToken ?? int.MaxValue)
            .ThenBy(x => x.i)
            .Select(x => x.p)
            .ToList();
        info.Properties.Clear();
        foreach (var p in ordered)
            info.Properties.Add(p);
    }

    static int Depth(Type? type)
    {
        int depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType)
            depth++;
        return depth;
    }

    static void WithoutNulls(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        foreach (var property in info.Properties)
        {
            var type = property.PropertyType;
            if (type.IsValueType || !CanMakeEmpty(type))
                continue;
            var get = property.Get;
            var set = property.Set;
            if (get is not null)
                property.Get = owner => Filled(get(owner), type);
            if (set is not null)
                property.Set = (owner, value) => set(owner, Filled(value, type));
        }
    }

    static bool CanMakeEmpty(Type type) =>
        type == typeof(string) || type.IsArray || type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>The value itself, or an empty value of its type in place of null; null elements of lists become empty records too.</summary>
    static object Filled(object? value, Type type)
    {
        if (value is null)
            return Empty(type);
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            if (element.IsValueType || !CanMakeEmpty(element) || !HasNull(array))
                return value;
            var copy = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(array.GetValue(i) ?? Empty(element), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericArguments() is [var item]
            && !item.IsValueType && CanMakeEmpty(item) && HasNull(list))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var entry in list)
                copy.Add(entry ?? Empty(item));
            return copy;
        }
        return value;
    }

    static bool HasNull(IEnumerable items)
    {
        foreach (var x in items)
            if (x is null)
                return true;
        return false;
    }

    static object Empty(Type type)
    {
        if (type == typeof(string))
            return "";
        if (type.IsArray)
            return Array.CreateInstance(type.GetElementType()!, 0);
        return Activator.CreateInstance(type)!;
    }
}

/// <summary>A stored text that is not a record of the kind asked for.</summary>
public sealed class StoredTextException(string record, Exception inner)
    : Exception($"the stored {record} could not be read: {inner.Message}", inner);
