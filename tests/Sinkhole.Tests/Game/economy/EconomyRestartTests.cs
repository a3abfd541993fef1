using System.Diagnostics;
using System.Text.Json;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Progress on pads, machines and stalls survives quitting and starting again, and a kill in the middle of paying.</summary>
[Collection(ProcessWide.Name)]
public sealed class EconomyRestartTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    string PrefsPath => _folder.File("prefs.db");

    static LevelBuilder.Built Current => GameManager.instance!.CurrentLevel.built!;

    static JsonElement Record(string folder, string fileName) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, fileName + ".txt"))).RootElement;

    /// <summary>One run of the game on the folder's store and save files; quitting commits, as closing the window does.</summary>
    void Run(Action<TestHost> play)
    {
        using var store = new SqlitePreferenceStore(PrefsPath);
        using var h = TestHost.Game(prefs: store, dataDir: _folder.Path);
        h.PressTouchField();
        h.Release();
        play(h);
    }

    static void StandOn(TestHost h, Vector3 at, float seconds)
    {
        var rb = h.Refs.Hole.GetComponent<Rigidbody>()!;
        rb.MovePosition(new Vector3(at.X, rb.position.Y, at.Z));
        h.Advance(seconds);
    }

    /// <summary>The full price of the first level's gate pad, as the level's record sets it.</summary>
    static int GatePrice => Levels.All[0].Pads[3].Price;

    static void Away(TestHost h) => StandOn(h, new Vector3(0, 0, -9), 0.1f);

    [Fact]
    public void A_part_paid_pad_a_maker_s_cubes_and_a_stall_s_stock_are_there_after_a_restart()
    {
        using (var store = new SqlitePreferenceStore(PrefsPath)) { store.SetInt(PrefKeys.Coins, 500); store.CommitNow(); }

        int left = 0, cubes = 0, stock = 0, coins = 0;
        Run(h =>
        {
            var pads = Current.Pads;
            // a second to open the visit, then the cube maker's pad and the upgrade zone's at about
            // one coin every second step, the stall's at about one a step (50 a second)
            StandOn(h, pads[0].transform.position, 2.5f);
            StandOn(h, pads[1].transform.position, 3.5f);
            StandOn(h, pads[2].transform.position, 1.3f + Levels.All[0].Pads[2].Price / 50f);
            Assert.True(pads[2].data.IsUnlocked);
            StandOn(h, pads[3].transform.position, 1.6f);  // the gate's: part paid
            Away(h);
            left = pads[3].data.Unlock_Cost;
            Assert.InRange(left, 1, GatePrice - 1);
            var stall = Current.Stalls[0];
            // one item at once, then one every 0.8 s
            StandOn(h, stall.transform.TransformPoint(new Vector3(0, 0, -1.5f)), 2f);
            Away(h);
            stock = stall.data.CurrentItems;
            Assert.Equal(3, stock);
            cubes = Current.Makers[0].data.currentCubes;
            Assert.InRange(cubes, 3, 12);
            coins = GameData.Coins;
        });

        Assert.Equal(left, Record(_folder.Path, "park_gate_1").GetProperty("Unlock_Cost").GetInt32());
        Run(h =>
        {
            Assert.Equal(coins, GameData.Coins);
            var gate = Current.Pads[3];
            Assert.True(gate.sceneObject.activeInHierarchy);
            Assert.Equal(left, gate.data.Unlock_Cost);
            Assert.Equal(left.ToString(), gate.PrizeTxt!.text);
            Assert.Equal(left / (float)GatePrice, gate.FillBar!.fillAmount, 4);
            // nothing is made while the game is closed
            Assert.Equal(cubes, Current.Makers[0].data.currentCubes);
            Assert.Equal(cubes + "/12", Current.Makers[0].CountTxt!.text);
            Assert.Equal(stock, Current.Stalls[0].data.CurrentItems);
            Assert.Equal(3, Current.Stalls[0].AllObjs.Count(o => o.activeSelf));
        });
    }

    /// <summary>
    /// A player process pays the first pad (20, one coin at a time) and is killed at some moment
    /// of it, three times over. The coins the lasting balance has lost are never more than the
    /// price the lasting record has taken off: no part of the price is asked twice. The record may
    /// be ahead by the payments of the frame in flight (at most two steps of one coin).
    /// </summary>
    [Fact]
    public async Task A_process_killed_while_paying_leaves_the_record_no_behind_the_balance()
    {
        const int start = 1000, price = 20;
        using (var store = new SqlitePreferenceStore(PrefsPath)) { store.SetInt(PrefKeys.Coins, start); store.CommitNow(); }
        foreach (int killAt in new[] { 16, 9, 3 })
        {
            await PayUntilKilled(killAt);
            int coins;
            using (var store = new SqlitePreferenceStore(PrefsPath)) coins = store.GetInt(PrefKeys.Coins, -1);
            int left = Record(_folder.Path, "park_maker_1").GetProperty("Unlock_Cost").GetInt32();
            int paid = start - coins, taken = price - left;
            Assert.True(paid <= taken, $"the balance paid {paid} but the record took off only {taken}: paid twice");
            Assert.True(taken - paid <= 2, $"the record took off {taken}, the balance paid {paid}");
            Assert.InRange(left, 0, killAt);
        }
    }

    async Task PayUntilKilled(int killAt)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Sinkhole.PadPayer.dll");
        Assert.True(File.Exists(dll), $"{dll} is not built");
        var psi = new ProcessStartInfo(ChildProcess.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(_folder.Path);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the payer did not start");
        var errors = p.StandardError.ReadToEndAsync();
        try
        {
            while (true)
            {
                var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                if (line == null) Assert.Fail($"the payer stopped by itself: {await errors}");
                if (int.Parse(line) <= killAt) break;
            }
        }
        finally
        {
            p.Kill(entireProcessTree: true);
        }
        await p.WaitForExitAsync();
    }
}
