using System.Text;
using System.Text.Json;

namespace Sinkhole.Host;

/// <summary>
/// Remote configuration on the desktop: remote-config.json in the data folder, one JSON object.
/// Text or whole-number values are the analytics service's remote values ("Cube_Time", "adAfter",
/// ...); "showAds" (true/false) is the remote-settings flag; "IsForFamily" and "wantToSkipFirstAd"
/// (true/false) are the ad kit's settings. Every value is data only: nothing here names a path, a
/// command or code. A file that is not a regular file, is larger than 64 KiB, is not such an object,
/// nests, or holds a value of the wrong type or out of range is ignored as a whole with one warning,
/// and the defaults hold.
/// </summary>
public static class RemoteConfigFile
{
    public const string FileName = "remote-config.json";
    public const int MaxBytes = 64 * 1024;
    public const int MaxKeys = 256, MaxKeyLength = 64, MaxTextLength = 1024;
    const string ShowAds = "showAds", IsForFamily = "IsForFamily", WantToSkipFirstAd = "wantToSkipFirstAd";

    /// <summary>What a valid file holds.</summary>
    public sealed class Values
    {
        public readonly Dictionary<string, string> remote = new(StringComparer.Ordinal);
        public readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);
        public bool? isForFamily, wantToSkipFirstAd;
    }

    public sealed class FormatProblem : Exception
    {
        public FormatProblem(string message) : base(message) { }
    }

    /// <summary>Reads the file of the data folder into the services; on any problem the defaults stay and one warning is logged.</summary>
    public static void Load(Engine engine) => Load(engine, Path.Combine(engine.DataFolder, FileName));

    public static void Load(Engine engine, string path)
    {
        var values = Read(path, out var problem);
        if (problem != null) engine.Log.Warning($"{FileName} ignored, the defaults hold: it {problem}");
        if (values == null) return;
        foreach (var kv in values.remote) engine.AnalyticsSdk.RemoteValues[kv.Key] = kv.Value;
        foreach (var kv in values.flags) engine.RemoteSettings.Flags[kv.Key] = kv.Value;
        var kit = engine.AdKitSettings;
        if (values.isForFamily.HasValue) kit.IsForFamily = values.isForFamily.Value;
        if (values.wantToSkipFirstAd.HasValue) kit.wantToSkipFirstAd = values.wantToSkipFirstAd.Value;
    }

    /// <summary>The values of the file, or null (with a reason unless the file is simply missing).</summary>
    public static Values? Read(string path, out string? problem)
    {
        problem = null;
        string text;
        try { text = FileEntry.ReadSmallText(path, MaxBytes); }
        catch (FileNotFoundException) { return null; }
        catch (IOException e) { problem = $"cannot be read ({e.Message})"; return null; }
        catch (DecoderFallbackException) { problem = "is not UTF-8 text"; return null; }
        try { return Parse(text); }
        catch (FormatProblem e) { problem = e.Message; }
        catch (JsonException e) { problem = $"is not valid JSON ({e.Message})"; }
        return null;
    }

    public static Values Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 2 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatProblem("is not a JSON object");
        var v = new Values();
        int count = 0;
        foreach (var p in root.EnumerateObject())
        {
            if (++count > MaxKeys) throw new FormatProblem($"has more than {MaxKeys} keys");
            if (p.Name.Length == 0 || p.Name.Length > MaxKeyLength) throw new FormatProblem($"has a key of {p.Name.Length} characters");
            switch (p.Name)
            {
                case ShowAds: v.flags[ShowAds] = Flag(p); break;
                case IsForFamily: v.isForFamily = Flag(p); break;
                case WantToSkipFirstAd: v.wantToSkipFirstAd = Flag(p); break;
                default: v.remote[p.Name] = Text(p); break;
            }
        }
        return v;
    }

    static bool Flag(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatProblem($"gives \"{p.Name}\" a {Kind(p.Value)} where true or false belongs"),
    };

    static string Text(JsonProperty p)
    {
        switch (p.Value.ValueKind)
        {
            case JsonValueKind.String:
                var s = p.Value.GetString()!;
                if (s.Length > MaxTextLength) throw new FormatProblem($"gives \"{p.Name}\" a text of {s.Length} characters");
                return s;
            case JsonValueKind.Number:
                if (!p.Value.TryGetInt32(out int n)) throw new FormatProblem($"gives \"{p.Name}\" a number that is not a whole number from {int.MinValue} to {int.MaxValue}");
                return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            default:
                throw new FormatProblem($"gives \"{p.Name}\" a {Kind(p.Value)} where a text or a whole number belongs");
        }
    }

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "nested object",
        JsonValueKind.Array => "list",
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Number => "number",
        _ => "text",
    };
}
