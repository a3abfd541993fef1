/*
 * Exercises the static JSON file layer on explicit paths, without a saver component in between.
 * Tests save a record or list, or plant raw bytes, then read back and check the value, the folder
 * listing and the log. Files are inspected straight after SaveToJSON with no flush, so a direct
 * save has to be complete when it returns. Content that cannot be used is renamed to a ".corrupt-"
 * copy, and the reader answers null for a record or an empty list. The fixture's Warnings holds
 * each line above or below Info, so an empty one rules out errors too.
 */
using System.Text;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

[Collection(ProcessWide.Name)]
public sealed class FileHandlerTests : SaveFileFixture
{
    /// <summary>
    /// Each field differs from its initial value, so one skipped in writing would show up in the
    /// expected text.
    /// </summary>
    static MixedRecord Sample() => new() { Limit = 10, Speed = 1.5f, Name = "Stall 3", Steps = [1, 2], Nested = new Inner { On = true } };

    [Fact]
    public void A_record_is_written_as_compact_UTF8_json_with_its_fields_in_declaration_order()
    {
        var path = Folder.File("Stall3.txt");
        FileHandler.SaveToJSON(Sample(), path);

        var bytes = File.ReadAllBytes(path);
        Assert.Equal((byte)'{', bytes[0]); // no byte-order mark
        Assert.Equal("{\"Limit\":10,\"Speed\":1.5,\"Name\":\"Stall 3\",\"Steps\":[1,2],\"Nested\":{\"On\":true}}", Encoding.UTF8.GetString(bytes));
        Assert.Contains(Lines, l => l.level == LogLevel.Info && l.line == path); // the path goes to the debug log
    }

    public static TheoryData<string> Encodings => new() { "utf-8", "utf-8 bom", "utf-16le bom", "utf-16be bom" };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Reading_takes_UTF8_and_honours_a_byte_order_mark(string encoding)
    {
        // The o with umlaut is encoded differently in each form, so decoding with the wrong one
        // changes Name. 0.25 is exact in binary, which allows a plain equality check.
        var json = "{\"Limit\":7,\"Speed\":0.25,\"Name\":\"K\u00f6nig\",\"Steps\":[],\"Nested\":{\"On\":false}}";
        Encoding enc = encoding switch
        {
            "utf-8" => new UTF8Encoding(false),
            "utf-8 bom" => new UTF8Encoding(true),
            "utf-16le bom" => new UnicodeEncoding(false, true),
            _ => new UnicodeEncoding(true, true),
        };
        var path = Folder.File("R.txt");
        // GetBytes does not emit the byte-order mark, so the preamble is put in front by hand; for
        // plain UTF-8 it is empty.
        File.WriteAllBytes(path, [.. enc.GetPreamble(), .. enc.GetBytes(json)]);

        var r = FileHandler.ReadFromJSON<MixedRecord>(path);
        Assert.NotNull(r);
        Assert.Equal((7, 0.25f, "K\u00f6nig"), (r.Limit, r.Speed, r.Name));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData(null)]    // no file
    [InlineData("")]
    [InlineData("{}")]
    public void Missing_empty_and_bare_braces_hold_no_record_and_are_left_alone(string? content)
    {
        var path = Folder.File("R.txt");
        if (content != null) File.WriteAllText(path, content);

        Assert.Null(FileHandler.ReadFromJSON<MixedRecord>(path));
        Assert.Empty(FileHandler.ReadListFromJSON<MixedRecord>(path));
        // The listing proves two things at once: reading a missing file does not create it, and an
        // empty one gets no corrupt copy.
        Assert.Equal(content == null ? Array.Empty<string>() : new[] { "R.txt" }, Folder.Entries());
        if (content != null) Assert.Equal(content, File.ReadAllText(path));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Braces_with_whitespace_are_a_record_with_the_types_initial_values()
    {
        var path = Folder.File("R.txt");
        File.WriteAllText(path, " {} ");
        var r = FileHandler.ReadFromJSON<PadRecord>(path);
        Assert.NotNull(r);
        Assert.Equal((false, false, 50, 50), (r.IsUnlocked_ByDefulat, r.IsUnlocked, r.Unlock_Cost, r.Temp_Cost));
        Assert.Equal(" {} ", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Limit\":")]                 // cut short
    [InlineData("{\"Limit\":10} {\"Limit\":11}")] // two objects
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"Limit\":\"ten\"}")]          // wrong type for the field
    [InlineData("{\"Limit\":3000000000}")]       // does not fit the field
    [InlineData("hex:7B224E616D65223A22FF227D")] // {"Name":"<byte FF>"}: not UTF-8
    [InlineData("{\"Limit\":1,\"Nested\":{\"On\":true,\"On\":false}}")] // a member named twice inside
    public void A_file_that_is_not_json_for_the_record_is_moved_aside_with_one_warning(string content)
    {
        // The "hex:" prefix lets a row carry bytes that no C# string would encode to in UTF-8; the
        // slice drops those four characters before conversion.
        var bytes = content.StartsWith("hex:") ? Convert.FromHexString(content[4..]) : Encoding.UTF8.GetBytes(content);
        var path = Folder.File("Pad.txt");
        File.WriteAllBytes(path, bytes);

        Assert.Null(FileHandler.ReadFromJSON<MixedRecord>(path));

        // The path has to be free afterwards, otherwise the next read would trip over the same bad
        // content and warn again.
        Assert.False(File.Exists(path));
        Assert.Equal(bytes, File.ReadAllBytes(CorruptCopyOf("Pad.txt"))); // kept byte for byte
        var warning = Assert.Single(Warnings);
        Assert.Contains(path, warning);
    }

    [Fact]
    public void A_list_file_that_is_not_json_is_moved_aside_and_reads_as_empty()
    {
        var path = Folder.File("L.txt");
        File.WriteAllText(path, "{\"Items\":[{\"Limit\":1},");
        Assert.Empty(FileHandler.ReadListFromJSON<MixedRecord>(path));
        Assert.Equal("{\"Items\":[{\"Limit\":1},", File.ReadAllText(CorruptCopyOf("L.txt")));
        Assert.Single(Warnings);
    }

    /// <summary>
    /// The stamp in a copy's name counts whole seconds, so two moves within one second want the
    /// same name and the second must not replace the first. CorruptCopyOf is no use here, since it
    /// demands a single copy; the entries are matched by prefix instead.
    /// </summary>
    [Fact]
    public void Two_bad_files_moved_aside_in_the_same_second_keep_both_copies()
    {
        var path = Folder.File("Pad.txt");
        File.WriteAllText(path, "first");
        FileHandler.ReadFromJSON<PadRecord>(path);
        File.WriteAllText(path, "second");
        FileHandler.ReadFromJSON<PadRecord>(path);

        var copies = Folder.Entries().Where(e => e.StartsWith("Pad.txt.corrupt-")).Select(e => File.ReadAllText(Folder.File(e))).ToArray();
        // Contents are sorted before comparing, because the order in which the names are listed
        // need not be the order of the moves.
        Assert.Equal(new[] { "first", "second" }, copies.Order().ToArray());
        Assert.Equal(2, Warnings.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_list_round_trips_through_its_Items_form(int count)
    {
        var path = Folder.File("L.txt");
        // Dividing by 4f keeps the speeds exact (0, 0.25, 0.5), so they survive the trip through
        // text unchanged.
        var list = Enumerable.Range(0, count).Select(i => new MixedRecord { Limit = i, Speed = i / 4f, Name = "n" + i, Steps = [i, -i] }).ToList();
        FileHandler.SaveToJSON(list, path);

        Assert.StartsWith("{\"Items\":[", File.ReadAllText(path));
        if (count == 0) Assert.Equal("{\"Items\":[]}", File.ReadAllText(path));
        var back = FileHandler.ReadListFromJSON<MixedRecord>(path);
        // Steps is joined into a string because tuples would compare the arrays by reference and
        // fail on equal contents.
        Assert.Equal(list.Select(r => (r.Limit, r.Speed, r.Name, string.Join(",", r.Steps))),
                     back.Select(r => (r.Limit, r.Speed, r.Name, string.Join(",", r.Steps))));
    }

    [Fact]
    public void Pretty_printing_spreads_the_wrapper_over_lines_and_reads_back_the_same()
    {
        var items = new[] { Sample(), new MixedRecord { Limit = -3 } };
        var compact = JsonHelper.ToJson(items);
        var pretty = JsonHelper.ToJson(items, true);

        Assert.DoesNotContain('\n', compact);
        Assert.Equal(compact, JsonHelper.ToJson(items, false));
        Assert.Contains('\n', pretty);
        Assert.Equal(new[] { 10, -3 }, JsonHelper.FromJson<MixedRecord>(pretty).Select(r => r.Limit));
        // MixedRecord has no value equality, so the parsed records are serialized again and the
        // texts compared, which covers the nested fields too.
        Assert.Equal(compact, JsonHelper.ToJson(JsonHelper.FromJson<MixedRecord>(pretty)));
    }

    [Fact]
    public void Rewrites_replace_the_whole_file_and_leave_no_temporary_files()
    {
        var a = Folder.File("A.txt");
        var b = Folder.File("B.txt");
        // The long record goes first on purpose: if the shorter one were written over it in place,
        // the tail of the 500 characters would remain and the exact comparison below would fail.
        FileHandler.SaveToJSON(new MixedRecord { Name = new string('x', 500), Steps = [1, 2, 3, 4, 5] }, a);
        FileHandler.SaveToJSON(new MixedRecord { Limit = 1 }, a); // shorter than before
        FileHandler.SaveToJSON(new List<PadRecord> { new() }, b);
        FileHandler.SaveToJSON(new List<PadRecord>(), b);

        Assert.Equal(new[] { "A.txt", "B.txt" }, Folder.Entries());
        Assert.Equal("{\"Limit\":1,\"Speed\":0,\"Name\":\"\",\"Steps\":[],\"Nested\":{\"On\":false}}", File.ReadAllText(a));
        Assert.Equal("{\"Items\":[]}", File.ReadAllText(b));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_write_that_fails_leaves_the_old_file_as_it_was()
    {
        var path = Folder.File("A.txt");
        FileHandler.SaveToJSON(new PadRecord { Unlock_Cost = 7 }, path);
        var before = File.ReadAllText(path);
        using (new Unwritable(Folder.Path)) // the write's scratch file cannot be made
        {
            // The failure must reach the caller as an exception. Either type is accepted, as a
            // denied write can surface as both.
            var e = Assert.ThrowsAny<Exception>(() => FileHandler.SaveToJSON(new PadRecord { Unlock_Cost = 1 }, path));
            Assert.True(e is IOException or UnauthorizedAccessException, e.GetType().Name);
        }
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(["A.txt"], Folder.Entries());
    }

    /// <summary>
    /// The row without a mark tests the fallback: the accented e is the bytes 00 E9 in big-endian
    /// order, and reading them as little-endian would give U+E900 instead. The rows with a mark
    /// must override that fallback, and a missing file reads as empty text, not as an error.
    /// </summary>
    [Theory]
    [InlineData("utf-16be", "Stall \u00e9")]
    [InlineData("utf-16be bom", "Stall \u00e9")]
    [InlineData("utf-16le bom", "Stall \u00e9")]
    [InlineData("utf-8 bom", "Stall \u00e9")]
    [InlineData("missing", "")]
    public void The_encoded_reader_takes_big_endian_UTF16_unless_a_byte_order_mark_says_otherwise(string form, string expected)
    {
        var path = Folder.File("E.txt");
        Encoding? enc = form switch
        {
            "utf-16be" => new UnicodeEncoding(true, false),
            "utf-16be bom" => new UnicodeEncoding(true, true),
            "utf-16le bom" => new UnicodeEncoding(false, true),
            "utf-8 bom" => new UTF8Encoding(true),
            _ => null,
        };
        // For "missing" the encoding is null and no file is made, which is why the same null check
        // gives the expected answer of IsFile_Exist below.
        if (enc != null) File.WriteAllBytes(path, [.. enc.GetPreamble(), .. enc.GetBytes(expected)]);

        Assert.Equal(expected, FileHandler.ReadEncodedFile(path));
        Assert.Equal(enc != null, FileHandler.IsFile_Exist(path));
    }
}
