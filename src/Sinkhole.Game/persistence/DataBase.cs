using Sinkhole.Platform;

namespace Sinkhole.Game;

/// <summary>
/// Base of the components that keep a record of their own in a JSON file (unlock points, stalls,
/// cube makers). The file is the data folder's "&lt;FileName&gt;.txt": instances with the same
/// <see cref="FileName"/> share it.
/// </summary>
public abstract class DataBase : Component
{
    /// <summary>Base name of this instance's save file, without folder and extension.</summary>
    public string FileName = "";
    /// <summary>Kept for the designers; the save path does not use it.</summary>
    public string RootDirectory = "Assets/Resources/prefs";

    /// <summary>
    /// The stored record; when the file holds none (missing, empty, "{}", or moved aside as
    /// unusable), writes <paramref name="t"/> to it and returns <paramref name="t"/> itself.
    /// </summary>
    public T ReadData<T>(T t) where T : class
    {
        var path = GetPath(FileName);
        var stored = FileHandler.ReadFromJSON<T>(path);
        if (stored != null) return stored;
        FileHandler.SaveToJSON(t, path);
        return t;
    }

    /// <summary>Replaces the file's content with <paramref name="t"/>.</summary>
    public void WriteData<T>(T t) => FileHandler.SaveToJSON(t, GetPath(FileName));

    public string GetPath(string filename) => DataFolder.Path + "/" + filename + ".txt";
}
