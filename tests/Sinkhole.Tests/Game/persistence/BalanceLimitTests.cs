using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>A full balance stays full: swallowing more never turns it negative, in memory or in the file.</summary>
[Collection(ProcessWide.Name)]
public sealed class BalanceLimitTests : IDisposable
{
    readonly TempFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(CubeType.cube, true, PrefKeys.Coins)]
    [InlineData(CubeType.Gem, true, PrefKeys.GemsCount)]
    [InlineData(CubeType.Gem, false, PrefKeys.GemsCount)]   // a gem out of a diamond
    public void A_swallow_at_the_largest_balance_keeps_it_there_and_stores_it_so(CubeType type, bool comesBack, string key)
    {
        var path = _folder.File("prefs.db");
        using (var store = new SqlitePreferenceStore(path, new Logger()))
        using (var h = TestHost.Game(prefs: store))
        {
            h.Frame();
            store.SetInt(key, int.MaxValue - 1);
            var item = h.Built(() => Prefabs.Collectible(type.ToString(), null, type, Palette.Red, 0.5f)).GetComponent<CubeProperties>()!;
            item.canRegenrate = comesBack;
            var m = h.Refs.Movement;
            for (int i = 0; i < 3; i++) m.OnCubeCollect(item);
            h.Frame();
            Assert.Equal(int.MaxValue, store.GetInt(key, 0));
            var currency = key == PrefKeys.Coins ? Currency.Coins : Currency.Gems;
            Assert.Equal(1, h.Engine.Ledger.Earned(currency));    // only what was really added is booked
        }
        using var reopened = new SqlitePreferenceStore(path, new Logger());
        Assert.Equal(int.MaxValue, reopened.GetInt(key, 0));
    }
}
