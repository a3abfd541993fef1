using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Sinkhole.Game;

/// <summary>
/// Whole-file save operations: JSON of one record or of a list of records, text reading and writing,
/// a big-endian UTF-16 reader and an existence test. Paths are full paths.
///
/// A write goes to a new temporary file beside the file ("&lt;file&gt;.tmp-&lt;random&gt;", created
/// exclusively, so a link planted there is never followed) and is then renamed over it, so a crash
/// leaves either the old file or the new one, never half of one; temporary files a killed process
/// left behind are removed when the file is next read and at the next start. (The game's components write through the engine's
/// writer, <see cref="DataBase.WriteData"/>, off the game's thread, in the same way.) A file is read
/// only when it is a plain file: a link is never followed, and a link, a file with a second name
/// elsewhere (a hard link), a folder or a FIFO in a record's place, a file that cannot be read, is
/// larger than <see cref="MaxFileBytes"/>, or is not JSON for its record, is moved aside
/// as "&lt;file&gt;.corrupt-&lt;UTC time&gt;" with one warning in the log and then counts as holding no
/// record: the player's old data is kept for a look, never overwritten. A field stored as null, a
/// list holding a null and a number too large for its float field read as the record type's own
/// initial value of that field, like a field that is missing.
/// </summary>
public static class FileHandler
{
    // Written without a byte-order mark; reading refuses bytes that are not UTF-8 rather than
    // quietly replacing them.
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    internal const string TempSuffix = ".tmp";
    /// <summary>The text of a record as its file holds it (the engine's writer writes it).</summary>
    internal static SaveWriter.RecordText TextOf<T>() => RecordJson<T>.Instance;
    internal const string CorruptInfix = FileEntry.CorruptInfix;
    /// <summary>A record is a few hundred bytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Writes the record as JSON to <paramref name="filename"/>, replacing the file.</summary>
    public static void SaveToJSON<T>(T toSave, string filename)
    {
        var path = GetPath(filename);
        WriteFile(path, JsonSerializer.Serialize(toSave, JsonHelper.Options));
    }

    /// <summary>Writes the list as an object with one member <c>Items</c> to <paramref name="filename"/>.</summary>
    public static void SaveToJSON<T>(List<T> toSave, string filename)
    {
        var path = GetPath(filename);
        WriteFile(path, JsonHelper.ToJson(toSave.ToArray()));
    }

    /// <summary>The record stored in the file, or the empty value when the file holds none.</summary>
    public static T? ReadFromJSON<T>(string filename)
    {
        var path = GetPath(filename);
        if (!TryReadStored(path, out var content)) return default;
        return FromStoredText<T>(path, content);
    }

    /// <summary>The record in <paramref name="content"/>, the stored text of the file <paramref name="path"/>; the empty value (and the file moved aside) when it is none.</summary>
    internal static T? FromStoredText<T>(string path, string content)
    {
        if (content.Length == 0 || content == "{}") return default;
        try
        {
            var record = JsonHelper.FromRecordJson<T>(content);
            if (record is not null) return record;
            MoveAside(path, "it holds null, not a record");
        }
        catch (JsonException e)
        {
            MoveAside(path, OneLine(e.Message));
        }
        return default;
    }

    /// <summary>The records under <c>Items</c> in the file, or a new empty list when it holds none.</summary>
    public static List<T> ReadListFromJSON<T>(string filename)
    {
        var path = GetPath(filename);
        if (!TryReadStored(path, out var content)) return new List<T>();
        try
        {
            return new List<T>(JsonHelper.FromJson<T>(content));
        }
        catch (JsonException e)
        {
            MoveAside(path, OneLine(e.Message));
        }
        return new List<T>();
    }

    /// <summary>
    /// The whole file as big-endian UTF-16 text, unless it starts with a byte-order mark, which then
    /// decides; the empty text when the file does not exist.
    /// </summary>
    public static string ReadEncodedFile(string path)
    {
        if (!File.Exists(path)) return "";
        using var reader = new StreamReader(path, Encoding.BigEndianUnicode, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static bool IsFile_Exist(string path) => File.Exists(path);

    /// <summary>Logs the path and hands it back (callers pass full paths).</summary>
    internal static string GetPath(string name)
    {
        LogInfo(name);
        return name;
    }

    // The save files' log lines go into the running engine's debug log (the callers pass no
    // engine), or to standard error when no engine runs (tools), so a warning about a player's
    // file is never dropped.
    static Logger? RunningLog => Engine.Current?.Log;

    static void LogInfo(string line)
    {
        if (RunningLog is { } log) log.Info(line);
        else Console.Error.WriteLine(line);
    }

    static void LogWarning(string line)
    {
        if (RunningLog is { } log) log.Warning(line);
        else Console.Error.WriteLine("Warning: " + line);
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark is honoured); the empty text when it does not exist.</summary>
    /// <exception cref="IOException">It is not a plain file (a link, a hard link, a folder, a FIFO or device), or larger than <see cref="MaxFileBytes"/>.</exception>
    internal static string ReadFile(string path)
    {
        try
        {
            return FileEntry.ReadSmallText(path, MaxFileBytes, Utf8, plainOnly: true);
        }
        catch (FileNotFoundException) { return ""; }
        catch (DirectoryNotFoundException) { return ""; }
    }

    /// <summary>Replaces the file's whole content: written to a new file beside it first, then renamed over it.</summary>
    internal static void WriteFile(string path, string content)
    {
        var bytes = Utf8.GetBytes(content);
        for (int attempt = 0; ; attempt++)
        {
            var temp = path + TempSuffix + "-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant();
            FileStream stream;
            try
            {
                // CreateNew fails on anything already there, a link included: nothing is followed
                stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < 4 && Path.Exists(temp))
            {
                continue; // taken: another name
            }
            try
            {
                using (stream) stream.Write(bytes, 0, bytes.Length);
                File.Move(temp, path, overwrite: true);
                return;
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }
    }

    /// <summary>
    /// At start-up: every temporary file of a record write that a killed process left in the folder,
    /// also of records this run never reads (one copy of the game holds the folder, so none of them
    /// is being written).
    /// </summary>
    internal static void RemoveLeftoverTempsIn(string folder)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        try
        {
            foreach (var temp in Directory.EnumerateFileSystemEntries(folder, "*.txt" + TempSuffix + "-*")) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* each record's own read tries again */ }
    }

    /// <summary>
    /// Removes the temporary files of writes to <paramref name="path"/> that a killed process left behind
    /// (read only when nothing waits to be written to it, so none of them is being written).
    /// </summary>
    static void RemoveLeftoverTemps(string path)
    {
        var folder = Path.GetDirectoryName(path);
        var name = Path.GetFileName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        try
        {
            foreach (var temp in Directory.EnumerateFileSystemEntries(folder, name + TempSuffix + "*"))
            {
                var rest = Path.GetFileName(temp).AsSpan(name.Length + TempSuffix.Length);
                if (rest.Length == 0 || rest[0] == '-') TryDelete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next read tries again */ }
    }

    /// <summary>
    /// Reads the file; false when it holds no stored data (missing, empty, or exactly "{}"), and also
    /// when it could not be read, in which case it has been moved aside.
    /// </summary>
    static bool TryReadStored(string path, out string content)
    {
        RemoveLeftoverTemps(path);
        try
        {
            content = ReadFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            MoveAside(path, OneLine(e.Message));
            content = "";
            return false;
        }
        return content.Length != 0 && content != "{}";
    }

    /// <summary>
    /// Moves a file that cannot serve as a record out of the way, keeping its bytes, and logs one
    /// warning. If it cannot even be moved the read fails: overwriting it would lose it.
    /// </summary>
    internal static void MoveAside(string path, string reason)
    {
        string target;
        try
        {
            target = FileEntry.MoveAside(path, DateTime.UtcNow);
        }
        catch (IOException e)
        {
            throw new IOException($"save file '{path}' is unusable ({reason}) and cannot be moved aside: {OneLine(e.Message)}", e);
        }
        LogWarning($"save file '{path}' is unusable ({reason}); moved aside to '{target}', the default record is used");
    }

    static void TryDelete(string path)
    {
        try { if (!Directory.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* leave it; the next write replaces it */ }
    }

    static string OneLine(string s) => s.ReplaceLineEndings(" ");
}

/// <summary>
/// A record's JSON, written by the engine's writer at the end of the frame into a buffer of its own:
/// one writer reused on the game's thread, so a payment's save makes no garbage there.
/// </summary>
internal sealed class RecordJson<T> : SaveWriter.RecordText
{
    public static readonly RecordJson<T> Instance = new();
    [ThreadStatic] static Utf8JsonWriter? t_json;

    public override void Write(object record, System.Buffers.IBufferWriter<byte> into)
    {
        var json = t_json ??= new Utf8JsonWriter(into);
        json.Reset(into);
        JsonSerializer.Serialize(json, (T)record, JsonHelper.Options);
        json.Flush();
    }
}
