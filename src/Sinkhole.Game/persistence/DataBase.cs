using Sinkhole.Platform;

namespace Sinkhole.Game;

/// <summary>
/// Base of the components that keep a record of their own in a JSON file (unlock points, stalls,
/// cube makers). The file is the data folder's "&lt;FileName&gt;.txt": instances with the same
/// <see cref="FileName"/> share it. A name with folder parts ("../x", "a/b", "C:x") would put the file
/// outside the data folder: such an instance logs one error when it loads, plays with its designer
/// record and writes nothing.
/// </summary>
public abstract class DataBase : Component
{
    /// <summary>Base name of this instance's save file, without folder and extension.</summary>
    public string FileName = "";
    /// <summary>Kept for the designers; the save path does not use it.</summary>
    public string RootDirectory = "Assets/Resources/prefs";

    /// <summary>
    /// The stored record; when the file holds none (missing, empty, "{}", or moved aside as
    /// unusable), writes <paramref name="t"/> to it and returns <paramref name="t"/> itself. A record
    /// still waiting to be written (the engine's writer keeps it while the disk refuses it, or has not
    /// come to it yet) is read as it waits.
    /// </summary>
    public T ReadData<T>(T t) where T : class
    {
        if (!IsPlainName(FileName))
        {
            engine.Log.Error($"the save file name '{FileName}' of '{name}' is not a plain file name: its record is not saved");
            return t;
        }
        var path = SavePath();
        var stored = engine.Saves.TryGetPending(path, out var waiting)
            ? FileHandler.FromStoredText<T>(FileHandler.GetPath(path), waiting)
            : FileHandler.ReadFromJSON<T>(path);
        if (stored != null) return stored;
        WriteData(t);
        return t;
    }

    /// <summary>
    /// Replaces the file's content with <paramref name="t"/>: the engine's writer writes it after
    /// this frame, as it stands at the frame's end, and before the frame's preference values.
    /// </summary>
    public void WriteData<T>(T t)
    {
        if (!IsPlainName(FileName) || t is null) return; // refused at load
        engine.Saves.Record(FileHandler.GetPath(SavePath()), t, FileHandler.TextOf<T>());
    }

    string? _pathOf, _path;

    /// <summary>This instance's file, made once per file name (a payment's save builds no path).</summary>
    string SavePath()
    {
        if (!ReferenceEquals(_pathOf, FileName) || _path == null)
        {
            _path = GetPath(FileName);
            _pathOf = FileName;
        }
        return _path;
    }

    /// <exception cref="ArgumentException"><paramref name="filename"/> is not a plain file name.</exception>
    public string GetPath(string filename) => PathIn(engine, filename);

    /// <summary>The file of the record named <paramref name="filename"/> in <paramref name="engine"/>'s data folder.</summary>
    /// <exception cref="ArgumentException"><paramref name="filename"/> is not a plain file name.</exception>
    public static string PathIn(Engine engine, string filename)
    {
        if (!IsPlainName(filename)) throw new ArgumentException($"the save file name '{filename}' is not a plain file name", nameof(filename));
        return engine.DataFolder + "/" + filename + ".txt";
    }

    /// <summary>A name that stays inside the data folder: no folder separator, drive or stream colon, nul, and not "." or "..".</summary>
    public static bool IsPlainName(string filename) =>
        filename is not ("." or "..") && filename.AsSpan().IndexOfAny(NotInAName) < 0;

    static readonly System.Buffers.SearchValues<char> NotInAName = System.Buffers.SearchValues.Create("/\\:\0");
}
