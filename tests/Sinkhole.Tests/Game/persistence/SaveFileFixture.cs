using Sinkhole.Game;

namespace Sinkhole.Tests;

public sealed class PadRecord
{
    public bool IsUnlocked_ByDefulat;
    public bool IsUnlocked;
    public int Unlock_Cost = 50;
    public int Temp_Cost = 50;
}

public sealed class Inner
{
    public bool On;
}

public sealed class MixedRecord
{
    public int Limit;
    public float Speed;
    public string Name = "";
    public int[] Steps = [];
    public Inner Nested = new();
}

public sealed class Saver : DataBase { }

/// <summary>A running engine whose log lines are kept, and the data folder pointed at a temp folder.</summary>
public abstract class SaveFileFixture : IDisposable
{
    protected readonly TempFolder Folder = new();
    protected readonly List<(LogLevel level, string line)> Lines = new();
    protected readonly Engine Engine;

    /// <param name="dataFolder">The data folder, given the fixture's temporary folder; by default that folder itself.</param>
    protected SaveFileFixture(Func<TempFolder, string>? dataFolder = null)
    {
        // the save files log through the file facade, into the running engine's log
        ProcessWide.Check();
        Engine = new Engine(new EngineOptions
        {
            Log = new Logger { Sink = (l, m) => Lines.Add((l, m)) },
            DataFolder = dataFolder?.Invoke(Folder) ?? Folder.Path,
        });
    }

    protected string[] Warnings => Lines.Where(l => l.level != LogLevel.Info).Select(l => l.line).ToArray();

    /// <summary>Waits for the engine's writer (records are written off the game's thread, after the frame).</summary>
    protected void Written() => Assert.True(Engine.Saves.Flush(), "the writer could not write everything");

    /// <summary>The file's text once everything handed to the writer is written.</summary>
    protected string OnDisk(string path)
    {
        Written();
        return File.ReadAllText(path);
    }

    protected Saver NewSaver(string fileName)
    {
        var saver = new SceneObject(fileName, null, Engine).AddComponent<Saver>();
        saver.FileName = fileName;
        return saver;
    }

    /// <summary>The single entry beside the save file named like "&lt;file&gt;.corrupt-&lt;stamp&gt;".</summary>
    protected string CorruptCopyOf(string fileName)
    {
        var entries = Folder.Entries().Where(e => e.StartsWith(fileName + ".corrupt-", StringComparison.Ordinal)).ToArray();
        var copy = Assert.Single(entries);
        Assert.Matches(@"^" + System.Text.RegularExpressions.Regex.Escape(fileName) + @"\.corrupt-\d{8}T\d{6}Z$", copy);
        return Folder.File(copy);
    }

    public void Dispose()
    {
        Engine.Dispose();
        Folder.Dispose();
    }
}
