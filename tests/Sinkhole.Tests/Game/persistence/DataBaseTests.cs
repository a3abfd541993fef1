/*
 * Pins how a saver component loads and stores one record as JSON text in the data folder. Tests
 * get a saver from NewSaver, seed or write its file, read it through ReadData with a fallback
 * record, and check the object returned, the text on disk or the warnings logged. Records reach
 * the disk on the engine's writer, so checks of written files flush first through OnDisk or
 * Written, while ReadData is expected to see the latest write without a flush.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

[Collection(ProcessWide.Name)]
public sealed class DataBaseTests : SaveFileFixture
{
    /// <summary>
    /// Spells the expected text by hand, so the comparison does not depend on the serializer under
    /// test. The booleans need the conditionals because C# would interpolate them as True and
    /// False, which is not JSON.
    /// </summary>
    static string Json(PadRecord r) =>
        $"{{\"IsUnlocked_ByDefulat\":{(r.IsUnlocked_ByDefulat ? "true" : "false")},\"IsUnlocked\":{(r.IsUnlocked ? "true" : "false")},\"Unlock_Cost\":{r.Unlock_Cost},\"Temp_Cost\":{r.Temp_Cost}}}";

    [Fact]
    public void The_path_is_the_data_folder_the_file_name_and_txt()
    {
        var saver = NewSaver("Stall3");
        Assert.Equal(Folder.Path + "/Stall3.txt", saver.GetPath(saver.FileName));
        Assert.Equal("Assets/Resources/prefs", saver.RootDirectory);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{}")]
    public void With_no_stored_record_the_default_is_written_and_the_very_same_object_comes_back(string? content)
    {
        var saver = NewSaver("Pad1");
        var path = saver.GetPath("Pad1");
        if (content != null) File.WriteAllText(path, content);
        var designer = new PadRecord { Unlock_Cost = 120, Temp_Cost = 200 };

        Assert.Same(designer, saver.ReadData(designer));
        Assert.Equal(Json(designer), OnDisk(path));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Braces_with_whitespace_are_parsed_so_the_stored_record_wins_over_the_default()
    {
        var saver = NewSaver("Pad1");
        // Only the exact two characters "{}" count as no record; the newlines here are enough to
        // make it a parsed one.
        File.WriteAllText(saver.GetPath("Pad1"), "\n{}\n");
        var designer = new PadRecord { Unlock_Cost = 999, Temp_Cost = 999 };

        var r = saver.ReadData(designer);
        Assert.NotSame(designer, r);
        Assert.Equal(50, r.Unlock_Cost); // the record type's own initial value, not the designer's
        Assert.Equal("\n{}\n", File.ReadAllText(saver.GetPath("Pad1")));
    }

    [Fact]
    public void A_written_record_reads_back_equal_in_a_new_instance_and_fields_missing_keep_initial_values()
    {
        NewSaver("Pad2").WriteData(new PadRecord { IsUnlocked = true, Unlock_Cost = -4, Temp_Cost = 80 });

        var back = NewSaver("Pad2").ReadData(new PadRecord());
        Assert.Equal((false, true, -4, 80), (back.IsUnlocked_ByDefulat, back.IsUnlocked, back.Unlock_Cost, back.Temp_Cost));

        File.WriteAllText(NewSaver("Pad3").GetPath("Pad3"), "{\"IsUnlocked\":true}");
        // The fallback's cost of 1 must not leak in: a file that holds a record is never merged
        // with the default, so both costs come out as 50.
        var partial = NewSaver("Pad3").ReadData(new PadRecord { Unlock_Cost = 1 });
        Assert.Equal((true, 50, 50), (partial.IsUnlocked, partial.Unlock_Cost, partial.Temp_Cost));
    }

    [Fact]
    public void Instances_sharing_a_file_name_share_the_file_and_the_last_write_wins()
    {
        var first = NewSaver("Shared");
        var second = NewSaver("Shared");
        first.WriteData(new PadRecord { Unlock_Cost = 10 });
        second.WriteData(new PadRecord { Unlock_Cost = 20 });

        // No flush stands between the writes and this read, so a saver must see a record another
        // saver has only queued.
        Assert.Equal(20, first.ReadData(new PadRecord()).Unlock_Cost);
        first.WriteData(new PadRecord { Unlock_Cost = 30 });
        Assert.Equal(30, second.ReadData(new PadRecord()).Unlock_Cost);
        Written();
        Assert.Equal(new[] { "Shared.txt" }, Folder.Entries());
        Assert.Contains("\"Unlock_Cost\":30", File.ReadAllText(Folder.File("Shared.txt")));
    }

    [Fact]
    public void A_corrupt_file_is_kept_aside_the_default_is_written_and_one_warning_is_logged()
    {
        var saver = NewSaver("Pad4");
        var path = saver.GetPath("Pad4");
        File.WriteAllText(path, "{\"IsUnlocked\":tru");
        var designer = new PadRecord { Unlock_Cost = 75 };

        Assert.Same(designer, saver.ReadData(designer));

        Assert.Equal(Json(designer), OnDisk(path));
        Assert.Equal("{\"IsUnlocked\":tru", File.ReadAllText(CorruptCopyOf("Pad4.txt")));
        // The rewritten Pad4.txt and its corrupt copy, with no scratch file left between them.
        Assert.Equal(2, Folder.Entries().Length);
        Assert.Contains(path, Assert.Single(Warnings));
    }
}
