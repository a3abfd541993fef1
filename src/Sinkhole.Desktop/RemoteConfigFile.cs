using System.Text.Json;
using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Desktop;

/// <summary>Remote configuration on the desktop: remote-config.json in the data folder, an object of text values.</summary>
public static class RemoteConfigFile
{
    public static void Load(Engine engine)
    {
        var path = Path.Combine(DataFolder.Path, "remote-config.json");
        string text;
        // a regular file of at most 64 KiB: a FIFO put in its place would hold start-up for ever
        try { text = FileEntry.ReadSmallText(path, 64 * 1024); }
        catch (FileNotFoundException) { return; }
        catch (Exception e) when (e is IOException or System.Text.DecoderFallbackException)
        {
            engine.Log.Warning($"remote-config.json ignored: {(e is IOException ? e.Message : "it is not UTF-8 text")}");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.EnumerateObject())
                AnalyticsSdk.RemoteValues[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            engine.Log.Warning($"remote-config.json ignored: {e.Message}");
        }
    }
}
