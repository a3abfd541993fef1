using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sinkhole.Game;

/// <summary>
/// Turns an array of records into JSON and back, carried as the one field <c>Items</c> of a
/// <see cref="Wrapper{T}"/>. Records are plain classes with public fields; every field is written
/// under its own name, in declaration order.
/// </summary>
public static class JsonHelper
{
    /// <summary>Save-file form: fields included, no indentation.</summary>
    internal static readonly JsonSerializerOptions Options = new() { IncludeFields = true };
    internal static readonly JsonSerializerOptions PrettyOptions = new() { IncludeFields = true, WriteIndented = true };

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint)
    {
        var wrapper = new Wrapper<T> { Items = array };
        return JsonSerializer.Serialize(wrapper, prettyPrint ? PrettyOptions : Options);
    }

    /// <summary>The records under <c>Items</c>; an object without <c>Items</c> (or with null) gives none.</summary>
    /// <exception cref="JsonException">The text is not a wrapper of such records.</exception>
    public static T[] FromJson<T>(string json)
    {
        var wrapper = FromRecordJson<Wrapper<T>>(json)
                      ?? throw new JsonException("the text is null, not an object with Items");
        return wrapper.Items ?? [];
    }

    /// <summary>
    /// One record from its JSON text. A member stored as null, a list holding a null and a float
    /// that does not fit (1e39 becomes infinity) give the field the record type's own initial value,
    /// as a missing member does; anything else that does not fit its field is an error.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, or not JSON for the record.</exception>
    internal static T? FromRecordJson<T>(string json)
    {
        T? record;
        try
        {
            var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
            if (node is JsonObject o) DropNulls(o);
            record = node.Deserialize<T>(Options);
        }
        // a member named twice, at any depth: objects are only read through when first walked
        catch (ArgumentException e) { throw new JsonException(e.Message, e); }
        catch (InvalidOperationException e) { throw new JsonException(e.Message, e); }
        if (record is not null) ResetNonFinite(record, 0);
        return record;
    }

    /// <summary>Removes members that are null or lists holding a null, in this object and the objects it holds.</summary>
    static void DropNulls(JsonObject o)
    {
        List<string>? drop = null;
        foreach (var (name, value) in o)
        {
            if (value is null || (value is JsonArray a && HoldsNull(a))) (drop ??= new()).Add(name);
            else if (value is JsonObject inner) DropNulls(inner);
        }
        if (drop != null) foreach (var name in drop) o.Remove(name);
    }

    static bool HoldsNull(JsonArray a)
    {
        foreach (var item in a)
        {
            if (item is null || (item is JsonArray inner && HoldsNull(inner))) return true;
            if (item is JsonObject o) DropNulls(o);
        }
        return false;
    }

    /// <summary>Float fields (and float lists) that read as infinity take the type's initial value.</summary>
    static void ResetNonFinite(object record, int depth)
    {
        var type = record.GetType();
        if (depth > 64 || type.IsPrimitive || type == typeof(string)) return;
        if (record is IList list)
        {
            foreach (var item in list) if (item is not null) ResetNonFinite(item, depth + 1);
            return;
        }
        object? fresh = null;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(record);
            if (value is null) continue;
            if (!IsFinite(value))
            {
                fresh ??= NewOrNull(type);
                field.SetValue(record, fresh != null ? field.GetValue(fresh) : null);
            }
            else if (!field.FieldType.IsPrimitive && !field.FieldType.IsEnum && field.FieldType != typeof(string))
                ResetNonFinite(value, depth + 1);
        }
    }

    static object? NewOrNull(Type type)
    {
        try { return Activator.CreateInstance(type); }
        catch (MissingMethodException) { return null; }
    }

    static bool IsFinite(object value) => value switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        float[] fs => Array.TrueForAll(fs, float.IsFinite),
        double[] ds => Array.TrueForAll(ds, double.IsFinite),
        List<float> fl => fl.TrueForAll(float.IsFinite),
        List<double> dl => dl.TrueForAll(double.IsFinite),
        _ => true,
    };

    /// <summary>Carries an array through the conversion.</summary>
    public sealed class Wrapper<T>
    {
        public T[]? Items = [];
    }
}
