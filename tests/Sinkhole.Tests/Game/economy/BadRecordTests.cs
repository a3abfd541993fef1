using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>
/// Record files that are missing, broken, of another kind or hold values the game never writes:
/// the values the game can reach are kept, anything else gives the designer's record with the
/// bad file set aside; nothing throws and the other files are untouched.
/// </summary>
[Collection(ProcessWide.Name)]
public class BadRecordTests
{
    const string Other = "{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":false,\"Unlock_Cost\":33,\"Temp_Cost\":40}";

    /// <summary>The pad (designer: 50 of 50), a maker (designer: 0 cubes, limit 12, the top tier 30) and a stall (designer: 0 of 6).</summary>
    static EconomyScene Load(TempFolder folder, string file, string? content, out UnlockStall pad, out AutoCubeMaker maker, out Stall stall)
    {
        if (content != null) File.WriteAllText(folder.File(file + ".txt"), content);
        File.WriteAllText(folder.File("other.txt"), Other);
        UnlockStall p = null!;
        AutoCubeMaker m = null!;
        Stall st = null!;
        var s = EconomyScene.With((_, level) =>
        {
            p = Prefabs.UnlockPad(level, new Vector3(10, 0, 0), "pad", 50, textEnum.Cubes, Build.Obj("Guarded", level));
            m = Prefabs.CubeMaker(level, new Vector3(-10, 0, 0), "maker", textEnum.Cubes,
                new[] { new AutoCubeMaker.DataToSave { Limit = 12, Speed = 0.001f }, new AutoCubeMaker.DataToSave { Limit = 30, Speed = 1f } });
            st = Prefabs.ShopStall(level, new Vector3(0, 0, 12), "stall", 6);
        }, dataDir: folder.Path);
        (pad, maker, stall) = (p, m, st);
        return s;
    }

    static bool SetAside(TempFolder folder, string file) => folder.Entries().Any(e => e.StartsWith(file + ".txt.corrupt-", StringComparison.Ordinal));

    [Theory]
    [InlineData(null, 50, false, false)]                                                                           // missing
    [InlineData("{\"IsUnlocked_ByDefulat\":fa", 50, false, true)]                                                  // cut off
    [InlineData("{\"totalItems\":6,\"CurrentItems\":2,\"delay\":1}", 50, false, true)]                             // a stall's record
    [InlineData("{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":false,\"Unlock_Cost\":0,\"Temp_Cost\":50}", 0, true, false)]   // paid
    [InlineData("{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":false,\"Unlock_Cost\":-7,\"Temp_Cost\":50}", -7, true, false)]
    [InlineData("{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":false,\"Unlock_Cost\":2147483647,\"Temp_Cost\":50}", 50, false, true)]
    [InlineData("{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":false,\"Unlock_Cost\":20,\"Temp_Cost\":0}", 50, false, true)]  // a bar over nothing
    public void A_pad_record(string? content, int price, bool unlocked, bool setAside)
    {
        using var folder = new TempFolder();
        using var s = Load(folder, "pad", content, out var pad, out _, out _);
        Assert.Equal(price, pad.data.Unlock_Cost);
        Assert.Equal(unlocked, pad.data.getUnlock_status());
        Assert.Equal(!unlocked, pad.sceneObject.activeSelf);
        Assert.Equal(setAside, SetAside(folder, "pad"));
        Assert.Equal(Other, File.ReadAllText(folder.File("other.txt")));
        if (!unlocked) Assert.Equal(price / 50f, pad.FillBar!.fillAmount, 5);
    }

    [Theory]
    [InlineData("{\"currentCubes\":9,\"Limit\":12,\"Speed\":1}", 9, "9/12", false)]
    [InlineData("{\"currentCubes\":25,\"Limit\":30,\"Speed\":1}", 25, "25/30", false)]   // over the level's limit, within a tier's: kept
    [InlineData("{\"currentCubes\":-4,\"Limit\":12,\"Speed\":1}", 0, "0/12", true)]
    [InlineData("{\"currentCubes\":999999999,\"Limit\":12,\"Speed\":1}", 0, "0/12", true)]
    [InlineData("[1,2,3]", 0, "0/12", true)]
    [InlineData("{\"currentCubes\":3}", 0, "0/12", true)]                               // fields missing: another kind of record
    public void A_maker_record(string content, int cubes, string label, bool setAside)
    {
        using var folder = new TempFolder();
        using var s = Load(folder, "maker", content, out _, out var maker, out _);
        Assert.Equal(cubes, maker.data.currentCubes);
        Assert.Equal((12, 0.001f), (maker.data.Limit, maker.data.Speed)); // the level's tier applies in any case
        Assert.Equal(setAside, SetAside(folder, "maker"));
        // until the count next changes the label shows the stored limit
        Assert.Equal(label, maker.CountTxt!.text);
    }

    [Theory]
    [InlineData("{\"totalItems\":6,\"CurrentItems\":9,\"delay\":1}", 9, false)]   // above capacity: kept and shown
    [InlineData("{\"totalItems\":6,\"CurrentItems\":-1,\"delay\":1}", 0, true)]
    [InlineData("{\"totalItems\":0,\"CurrentItems\":0,\"delay\":1}", 0, true)]
    [InlineData("{\"totalItems\":6,\"CurrentItems\":2,\"delay\":-3}", 0, true)]
    [InlineData("", 0, false)]                                                    // empty: as if missing
    public void A_stall_record(string content, int stock, bool setAside)
    {
        using var folder = new TempFolder();
        using var s = Load(folder, "stall", content, out _, out _, out var stall);
        Assert.Equal(stock, stall.data.CurrentItems);
        Assert.Equal(6, stall.data.totalItems);
        Assert.Equal(Math.Min(stock, 6), stall.AllObjs.Count(o => o.activeSelf));
        Assert.Equal(stock <= 0, stall.EmptySign!.activeSelf);
        Assert.Equal(setAside, SetAside(folder, "stall"));
    }
}
