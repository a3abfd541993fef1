/*
 * Plants links, leftovers, oversized files and odd JSON around the save records, then triggers a
 * read, a write or a game start and checks what survives. The data folder is a subfolder of the
 * fixture's temporary one, so DataEntries shows what lies inside it and Folder.Entries what has
 * escaped. Reading also does the housekeeping these tests rely on: it moves an unusable entry
 * aside and deletes stale temporary files of the same record.
 */
using System.Diagnostics;
using System.Text;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>
/// Save records against names, links, sizes and values that would make them write outside the data
/// folder, overwrite another file, eat memory or hand the game nulls.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class SaveFileSafetyTests : SaveFileFixture
{
    readonly string _data;

    // the data folder one level down, so a write that escapes it can be seen
    public SaveFileSafetyTests() : base(f => Directory.CreateDirectory(f.File("data")).FullName)
    {
        // Taken from the engine, so the listings look exactly where the savers write.
        _data = Engine.DataFolder;
    }

    /// <summary>
    /// Lists folders and pipes as well as files, and sorts by ordinal so that the expected arrays
    /// do not depend on the culture.
    /// </summary>
    string[] DataEntries() => Directory.GetFileSystemEntries(_data).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
    /// <summary>The one entry kept aside for <paramref name="name"/> in the data folder.</summary>
    string Aside(string name) =>
        Path.Combine(_data, Assert.Single(DataEntries(), e => e.StartsWith(name + FileEntry.CorruptInfix, StringComparison.Ordinal)));

    /// <summary>
    /// Narrower than the fixture's Warnings, which takes in errors along with the other levels that
    /// are not Info.
    /// </summary>
    string[] Errors => Lines.Where(l => l.level == LogLevel.Error).Select(l => l.line).ToArray();

    [Theory]
    [InlineData("../escaped")]
    [InlineData("..")]
    [InlineData("sub/Pad")]
    [InlineData("/tmp/Pad")]
    [InlineData("..\\escaped")]
    [InlineData("C:Pad")]
    public void A_file_name_with_path_parts_is_refused_at_load_and_nothing_is_written(string fileName)
    {
        var saver = NewSaver(fileName);
        var designer = new PadRecord { Unlock_Cost = 40 };

        Assert.Same(designer, saver.ReadData(designer));
        // The write is dropped without an exception or a second log line: the single error below
        // has to cover both calls. Only GetPath throws for such a name.
        saver.WriteData(new PadRecord { Unlock_Cost = 1 });

        Assert.Contains(fileName, Assert.Single(Errors));
        Assert.Empty(DataEntries());
        Assert.Equal(["data"], Folder.Entries());
        Assert.Throws<ArgumentException>(() => saver.GetPath(fileName));
    }

    [Fact]
    public void A_link_planted_where_the_temporary_file_used_to_go_is_never_followed()
    {
        var victim = Folder.File("victim.txt");
        File.WriteAllText(victim, "precious");
        var path = Path.Combine(_data, "Pad.txt");
        // A writer that opened this predictable name would follow the link and overwrite the
        // victim.
        File.CreateSymbolicLink(path + ".tmp", victim);

        FileHandler.SaveToJSON(new PadRecord { Unlock_Cost = 3 }, path);

        Assert.Equal("precious", File.ReadAllText(victim));
        // A null LinkTarget shows that the record is a real file, and not the planted link renamed
        // into place.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(3, FileHandler.ReadFromJSON<PadRecord>(path)!.Unlock_Cost);
        Assert.Equal(["Pad.txt"], DataEntries()); // the read removed the planted leftover
        // Checked again because the read has since deleted the link, which must not reach through
        // to its target.
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_write_go_at_the_next_read_and_other_files_stay()
    {
        var path = Path.Combine(_data, "Pad.txt");
        FileHandler.SaveToJSON(new PadRecord(), path);
        foreach (var leftover in new[] { "Pad.txt.tmp", "Pad.txt.tmp-0123456789ab", "Pad.txt.tmp-x" })
            File.WriteAllText(Path.Combine(_data, leftover), "{\"Unlock_Cost\":");
        // Marks the limits of the match: this name shares the prefix "Pad.txt.tmp" but goes on
        // without a dash, and the next belongs to another record. A plain prefix test would delete
        // this one too.
        File.WriteAllText(Path.Combine(_data, "Pad.txt.tmpl"), "not ours");
        File.WriteAllText(Path.Combine(_data, "Other.txt.tmp-0123456789ab"), "another file's");

        FileHandler.ReadFromJSON<PadRecord>(path);

        Assert.Equal(["Other.txt.tmp-0123456789ab", "Pad.txt", "Pad.txt.tmpl"], DataEntries());
    }

    [Fact]
    public void A_start_clears_the_temporary_files_of_every_record_also_of_records_it_never_reads()
    {
        // a kill during another level's write leaves a temporary file that this level never reads
        File.WriteAllText(Path.Combine(_data, "city_maker_1_machine.txt"), "{}");
        foreach (var leftover in new[] { "city_maker_1_machine.txt.tmp-55a781c1ea76", "Pad.txt.tmp-0123456789ab" })
            File.WriteAllText(Path.Combine(_data, leftover), "");
        // Stays because ".tmp-" does not follow ".txt" here, so it is not a record's temporary
        // file.
        File.WriteAllText(Path.Combine(_data, "notes.tmp-1"), "not ours");

        using (TestHost.Game(dataDir: _data)) { } // the first level: the park's records only

        Assert.DoesNotContain(DataEntries(), e => e.Contains(".txt.tmp-", StringComparison.Ordinal));
        Assert.Contains("city_maker_1_machine.txt", DataEntries());
        Assert.Contains("notes.tmp-1", DataEntries());
    }

    [Fact]
    public void A_record_file_over_the_cap_is_moved_aside_unread_and_the_default_is_written()
    {
        var saver = NewSaver("Big");
        var path = saver.GetPath("Big");
        // The wrapping adds 11 ASCII bytes, so this file is 11 over the cap; the later one, filled
        // with 20 fewer characters than the cap, ends 9 under it.
        var big = "{\"Name\":\"" + new string('x', FileHandler.MaxFileBytes) + "\"}";
        File.WriteAllText(path, big);
        var designer = new MixedRecord { Limit = 9 };

        Assert.Same(designer, saver.ReadData(designer));
        Written();

        Assert.Equal(big.Length, new FileInfo(Aside("Big.txt")).Length);
        Assert.Contains("larger than", Assert.Single(Warnings));
        Assert.Equal(9, FileHandler.ReadFromJSON<MixedRecord>(path)!.Limit);

        // just under the cap is still a record
        File.WriteAllText(path, "{\"Name\":\"" + new string('y', FileHandler.MaxFileBytes - 20) + "\"}");
        Assert.Equal(FileHandler.MaxFileBytes - 20, FileHandler.ReadFromJSON<MixedRecord>(path)!.Name.Length);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    public async Task Something_other_than_a_file_at_the_record_path_is_moved_aside_without_waiting(string kind)
    {
        var saver = NewSaver("Odd");
        var path = saver.GetPath("Odd");
        // Opening a pipe for reading blocks until someone writes to it, so the reader has to look
        // at the kind of entry before opening it.
        if (kind == "folder") Directory.CreateDirectory(path);
        else using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
        var designer = new PadRecord { Unlock_Cost = 12 };

        // Read on another thread, so that a blocked open fails the test after ten seconds instead
        // of hanging the run.
        var read = Task.Run(() => saver.ReadData(designer));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read, "reading waited on the entry");
        Assert.Same(designer, await read);
        Written();

        Assert.Equal(12, FileHandler.ReadFromJSON<PadRecord>(path)!.Unlock_Cost);
        var aside = Aside("Odd.txt");
        // The entry is moved as it is: a folder stays a folder, and the pipe does not become one.
        Assert.Equal(kind == "folder", Directory.Exists(aside));
        Assert.Single(Warnings);
    }

    /// <summary>
    /// Flattens a record to one line and prints null as a word, so a null name or array cannot pass
    /// for an empty one.
    /// </summary>
    static string Show(MixedRecord r) =>
        $"{r.Limit}|{r.Speed}|{(r.Name == null ? "null" : $"\"{r.Name}\"")}|{(r.Steps == null ? "null" : $"[{string.Join(",", r.Steps)}]")}|{r.Nested?.On.ToString() ?? "null"}";

    /// <summary>
    /// One null inside an array discards the whole array: [1,null,3] reads as [], not as [1,0,3].
    /// 1e39 is past the float maximum of about 3.4e38 and -1e400 is past double as well; both give
    /// the initial 0, while the other fields keep their stored values.
    /// </summary>
    [Theory]
    [InlineData("{\"Limit\":5,\"Name\":null}", "5|0|\"\"|[]|False")]
    [InlineData("{\"Limit\":5,\"Steps\":[1,null,3]}", "5|0|\"\"|[]|False")]
    [InlineData("{\"Nested\":null,\"Speed\":2.5}", "0|2.5|\"\"|[]|False")]
    [InlineData("{\"Nested\":{\"On\":null},\"Steps\":[4]}", "0|0|\"\"|[4]|False")]
    [InlineData("{\"Speed\":1e39,\"Limit\":1}", "1|0|\"\"|[]|False")]
    [InlineData("{\"Speed\":-1e400,\"Nested\":{\"On\":true}}", "0|0|\"\"|[]|True")]
    public void Nulls_and_numbers_out_of_float_range_read_as_the_fields_initial_values(string stored, string expected)
    {
        var path = Path.Combine(_data, "M.txt");
        File.WriteAllText(path, stored, new UTF8Encoding(false));

        Assert.Equal(expected, Show(FileHandler.ReadFromJSON<MixedRecord>(path)!));
        // The same text twice in a list must give the same result per item, and neither form may
        // count as corrupt: no warning, no file moved.
        File.WriteAllText(path, "{\"Items\":[" + stored + "," + stored + "]}", new UTF8Encoding(false));
        Assert.All(FileHandler.ReadListFromJSON<MixedRecord>(path), r => Assert.Equal(expected, Show(r)));
        Assert.Empty(Warnings);
        Assert.Equal(["M.txt"], DataEntries());
    }
}
