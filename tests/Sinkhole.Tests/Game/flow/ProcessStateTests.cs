using System.Collections;
using System.Reflection;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>
/// Every mutable process-wide value of the game goes back to how a new process starts when the
/// host resets them (between scenes of a test run and between tests): a singleton or flag that a
/// new Part adds and forgets there would leak from one run into the next.
/// </summary>
[Collection(ProcessWide.Name)]
public class ProcessStateTests
{
    /// <summary>Statics that are caches of facts, not state: they may survive a reset.</summary>
    static readonly HashSet<string> Caches = new();

    static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.Name.Contains("CachedAnonymousMethodDelegate") && !f.DeclaringType!.Name.StartsWith("<")
                        && !Caches.Contains(f.DeclaringType!.Name + "." + f.Name));

    [Fact]
    public void The_reset_puts_back_every_mutable_static_of_the_game()
    {
        using var h = TestHost.Game();
        SinkholeGame.ResetProcessState();
        var leaks = new List<string>();
        foreach (var f in MutableStatics())
        {
            var value = f.GetValue(null);
            var before = Snapshot(value);
            if (!Disturb(f, value, h.Engine)) continue;
            SinkholeGame.ResetProcessState();
            if (!Equals(before, Snapshot(f.GetValue(null)))) leaks.Add($"{f.DeclaringType!.Name}.{f.Name}");
        }
        Assert.True(leaks.Count == 0, "not put back by the reset: " + string.Join(", ", leaks));
    }

    /// <summary>Changes the value the way a run would; false when it cannot be changed from here.</summary>
    static bool Disturb(FieldInfo f, object? value, Engine engine)
    {
        var t = f.FieldType;
        if (!f.IsInitOnly)
        {
            object? other = t == typeof(bool) ? !(bool)value!
                : t == typeof(int) ? (int)value! + 7
                : t == typeof(float) ? (float)value! + 7f
                : t == typeof(double) ? (double)value! + 7.0
                : t == typeof(long) ? (long)value! + 7L
                : t == typeof(string) ? (string?)value + "x"
                : t.IsEnum ? Enum.ToObject(t, Convert.ToInt32(value) + 1)
                : null;
            if (other == null && !t.IsValueType)
            {
                // a reference: a live component or object where there was none, or none where there was one
                other = value == null ? MakeReference(t, engine) : null;
                if (other == null && value == null) return false;
            }
            if (other == null && t.IsValueType) return false;
            f.SetValue(null, other);
            return true;
        }
        // read-only fields of collections: grow them
        switch (value)
        {
            case Array: return false; // fixed tables
            case IList list when !list.IsFixedSize && !list.IsReadOnly:
                var item = ElementOf(list.GetType(), engine);
                if (item == null && list.GetType().GetGenericArguments() is [{ IsValueType: true }]) return false;
                list.Add(item);
                return true;
            case IDictionary dict:
                var args = dict.GetType().GetGenericArguments();
                if (args.Length != 2 || args[0] != typeof(string)) return false;
                dict[Guid.NewGuid().ToString()] = args[1].IsValueType ? Activator.CreateInstance(args[1]) : args[1] == typeof(string) ? "x" : null;
                return true;
            default:
                return false;
        }
    }

    static object? ElementOf(Type listType, Engine engine)
    {
        var a = listType.GetGenericArguments();
        if (a.Length != 1) return null;
        if (a[0].IsValueType) return Activator.CreateInstance(a[0]);
        return MakeReference(a[0], engine);
    }

    static object? MakeReference(Type t, Engine engine)
    {
        if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
            return new SceneObject("probe", null, engine).AddComponent(t);
        if (t == typeof(SceneObject)) return new SceneObject("probe", null, engine);
        if (typeof(Delegate).IsAssignableFrom(t)) return null;
        if (!t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) != null) return Activator.CreateInstance(t);
        return null;
    }

    /// <summary>What is compared: a collection by its length, anything else by its value.</summary>
    static object? Snapshot(object? v) => v is ICollection c ? c.Count : v;

    /// <summary>What a run keeps beside the designed process-wide values lives on its engine: a new engine starts without any of it.</summary>
    [Fact]
    public void A_new_engine_starts_with_nothing_of_the_last_ones_bookkeeping()
    {
        using var first = TestHost.Game();
        var e = first.Engine;
        e.Ledger.Add(Currency.Coins, 5, BalanceSource.Swallow);
        e.AdStats.InterstitialDropped(AdStats.Offline);
        e.AdStats.rewardedRequested++;
        e.Toast.Show("hello");
        AnalyticsManager.SendAnalatics("LVL_1", "Start");
        e.RemoteSettings.Flags["showAds"] = true;
        e.AnalyticsSdk.RemoteValues["adAfter"] = "5";
        e.AdKitSettings.noFill = true;
        e.LocalNotification.openedFromNotification = true;
        e.AdTimeHold.Hold();

        using var next = TestHost.Game();
        var n = next.Engine;
        Assert.Equal(0, n.Ledger.Earned(Currency.Coins));
        Assert.Empty(n.AdStats.Dropped);
        Assert.Equal(0, n.AdStats.rewardedRequested);
        Assert.Equal(0, n.Toast.Count);
        Assert.DoesNotContain(n.AnalyticsSdk.Events, ev => ev.name == "GameData::LVL_1:Start");
        Assert.Empty(n.RemoteSettings.Flags);
        Assert.Empty(n.AnalyticsSdk.RemoteValues);
        Assert.False(n.AdKitSettings.noFill);
        Assert.False(n.LocalNotification.openedFromNotification);
        Assert.False(n.AdTimeHold.holding);
        Assert.Equal(1f, n.Time.timeScale);
        Assert.NotSame(first.Refs, next.Refs);
        // and the first run's own are still its own
        Assert.Equal(5, e.Ledger.Earned(Currency.Coins));
        Assert.Equal(1, e.Toast.Count);
        Assert.True(e.AdTimeHold.holding);
    }

    [Fact]
    public void The_ledger_books_each_change_under_its_source_and_a_full_balance_never_wraps()
    {
        using var h = TestHost.Game();
        GameData.Coins = int.MaxValue - 1;
        Assert.Equal(int.MaxValue, h.Engine.Ledger.Add(Currency.Coins, 5, BalanceSource.Swallow));
        Assert.Equal(int.MaxValue, GameData.Coins);
        Assert.Equal(1, h.Engine.Ledger.Earned(Currency.Coins, BalanceSource.Swallow));
        GameData.GemsCount = 10;
        h.Engine.Ledger.Add(Currency.Gems, -4, BalanceSource.Pad);
        h.Engine.Ledger.Add(Currency.Gems, 3, BalanceSource.DiamondBurst);
        Assert.Equal(9, GameData.GemsCount);
        Assert.Equal(4, h.Engine.Ledger.Spent(Currency.Gems));
        Assert.Equal(3, h.Engine.Ledger.Earned(Currency.Gems));
        GameData.GemsCount = int.MinValue + 1;
        Assert.Equal(int.MinValue, h.Engine.Ledger.Add(Currency.Gems, -9, BalanceSource.Upgrade));
    }
}
