using System.Text.Json;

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
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(json, Options)
                      ?? throw new JsonException("the text is null, not an object with Items");
        return wrapper.Items ?? [];
    }

    /// <summary>Carries an array through the conversion.</summary>
    public sealed class Wrapper<T>
    {
        public T[]? Items = [];
    }
}
