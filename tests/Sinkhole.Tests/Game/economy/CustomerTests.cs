using System.Text.Json;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>A stall's customers and its cash pile, built as the levels build them.</summary>
[Collection(ProcessWide.Name)]
public class CustomerTests
{
    static readonly Vector3 At = new(8, 0, 8);
    const int Coins = 5;

    sealed record Shop(EconomyScene Scene, Stall Stall, StallCustomers Customers, CashPile Pile) : IDisposable
    {
        public void Dispose() => Scene.Dispose();
        public int Waiting => Customers.Figures.Count(f => f.Bubble!.activeSelf);
    }

    /// <summary>A stall of <paramref name="capacity"/> holding <paramref name="stock"/>, whose customers come about every <paramref name="every"/> seconds.</summary>
    static Shop Open(int capacity, int stock, float every, string? dataDir = null)
    {
        Stall stall = null!;
        StallCustomers customers = null!;
        var s = EconomyScene.With((_, level) =>
        {
            stall = Prefabs.ShopStall(level, At, "stall", capacity, delay: 0.5f, stock: stock);
            customers = Prefabs.Customers(stall, side: 1, pileAt: new Vector3(-2.6f, 0, -1f), from: new Vector3(6f, 0, -1.5f), to: new Vector3(6f, 0, -4f),
                pileFile: "stall_cash", coinsPerItem: Coins, every: every, shirts: Palette.CubeColours, seed: 3);
        }, dataDir: dataDir);
        s.Away();
        return new Shop(s, stall, customers, customers.pile!);
    }

    [Fact]
    public void A_customer_never_takes_from_an_empty_stall_and_pays_exactly_once_per_item()
    {
        using var shop = Open(capacity: 6, stock: 3, every: 0.3f);
        var (s, stall, customers, pile) = (shop.Scene, shop.Stall, shop.Customers, shop.Pile);

        // the stall is busy with one customer at a time; each served customer takes one item and pays once
        bool sawBusy = false;
        s.Until(() =>
        {
            sawBusy |= stall.IsDealingCustomer;
            Assert.InRange(stall.data.CurrentItems, 0, 3);
            Assert.Equal(customers.served * Coins, pile.data.cash);
            Assert.Equal(3 - customers.served, stall.data.CurrentItems);
            return customers.served == 3;
        }, 20f);
        Assert.True(sawBusy);

        // sold out: the rest of the queue waits with the empty-sign bubble, nobody is served, nothing more is paid
        s.Advance(15f);
        Assert.Equal(3, customers.served);
        Assert.Equal(0, stall.data.CurrentItems);
        Assert.Equal(3 * Coins, pile.data.cash);
        Assert.Equal(3 * Coins, (int)s.Engine.Ledger.Earned(Currency.Coins, BalanceSource.Stall) + pile.data.cash - (int)pile.taken);
        Assert.False(stall.IsDealingCustomer);
        Assert.InRange(customers.queued, 1, Prefabs.QueueLength);
        Assert.Equal(customers.queued, shop.Waiting);
        Assert.Contains("\"CurrentItems\":0", s.RecordText("stall"));
        Assert.Contains("\"cash\":15", s.RecordText("stall_cash"));

        // one item back in stock: exactly one more customer takes it and pays for it, and the bubbles go
        stall.UpdateItems(1);
        s.Until(() => customers.served == 4, 5f);
        s.Advance(5f);
        Assert.Equal(4, customers.served);
        Assert.Equal(0, stall.data.CurrentItems);
        Assert.Equal(4 * Coins, pile.data.cash);
        Assert.Equal(4, s.Engine.Stalls.customersServed);
        Assert.Equal(4 * Coins, s.Engine.Stalls.coinsPaid);
    }

    [Fact]
    public void No_customer_comes_to_an_empty_stall()
    {
        using var shop = Open(capacity: 6, stock: 0, every: 0.5f);
        shop.Scene.Advance(12f);
        Assert.Equal(0, shop.Customers.queued);
        Assert.All(shop.Customers.Figures, f => Assert.False(f.sceneObject.activeSelf));
        Assert.Equal(0, shop.Pile.data.cash);
    }

    [Fact]
    public void The_hole_takes_the_pile_once_its_coins_survive_a_restart_and_the_stall_keeps_its_own_record()
    {
        using var folder = new TempFolder();
        using (var shop = Open(capacity: 4, stock: 2, every: 0.5f, dataDir: folder.Path))
            shop.Scene.Until(() => shop.Customers.served == 2, 15f);

        using (var shop = Open(capacity: 4, stock: 2, every: 0.5f, dataDir: folder.Path))
        {
            var (s, pile) = (shop.Scene, shop.Pile);
            // the pile came back as it was left, shown, beside a stall whose record is as designed
            Assert.Equal(2 * Coins, pile.data.cash);
            Assert.Equal(2 * Coins, pile._Stack!.totalCash);
            Assert.True(pile.CountSign!.activeSelf);
            using (var stallRecord = JsonDocument.Parse(s.RecordText("stall")))
                Assert.Equal(new[] { "totalItems", "CurrentItems", "delay" }, stallRecord.RootElement.EnumerateObject().Select(p => p.Name));

            s.MoveHole(pile.transform.position);
            s.Host.Frame(3);
            Assert.Equal(2 * Coins, GameData.Coins);
            Assert.Equal(2 * Coins, s.Movement.currentCollectedCubes); // the +N over the hole
            // standing on the empty pile takes nothing more
            s.Advance(1.5f);
            s.Away();
            s.Host.Frame(2);
            Assert.Equal(2 * Coins, GameData.Coins);
            Assert.Equal(2 * Coins, s.Engine.Ledger.Earned(Currency.Coins, BalanceSource.Stall));
            Assert.Equal(0, pile.data.cash);
            Assert.False(pile.CountSign!.activeSelf);
            Assert.Contains("\"cash\":0", s.RecordText("stall_cash"));
        }
    }

    [Fact]
    public void A_pile_record_the_game_never_writes_is_set_aside_and_the_pile_starts_empty()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "stall_cash.txt"), "{\"cash\":-40}");
        using var shop = Open(capacity: 4, stock: 0, every: 1f, dataDir: folder.Path);
        Assert.Equal(0, shop.Pile.data.cash);
        Assert.Contains(Directory.GetFiles(folder.Path), f => Path.GetFileName(f).StartsWith("stall_cash.txt.corrupt-", StringComparison.Ordinal));
    }
}
