/*
 * Plays the real levels' pad chains in a hosted game and checks what is shown, stored and
 * completed. Most tests start from a store rich enough to pay, press and release the touch field
 * to start the level, then put the hole on pads in chain order, since a pad is shown once the one
 * before it is paid. GameManager.RestartGame stands for a reload or the next level, and the save
 * files are flushed before a test reads or replaces them. The last theory measures the meshes of
 * pads and rewards to check the layout.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The pad chains of the real levels: paid one pad after another they finish the level, and a level played again starts fresh.</summary>
[Collection(ProcessWide.Name)]
public class LevelEconomyTests
{
    /// <summary>
    /// Both level keys get the same index, and the balances are large so that running out of money
    /// does not stop a chain.
    /// </summary>
    static MemoryPreferenceStore Rich(int level) => Store((PrefKeys.LevelNo, level), (PrefKeys.VisibleLevelId, level), (PrefKeys.Coins, 100_000), (PrefKeys.GemsCount, 10_000));

    static MemoryPreferenceStore Store(params (string key, int value)[] values)
    {
        var s = new MemoryPreferenceStore();
        foreach (var (k, v) in values) s.SetInt(k, v);
        return s;
    }

    /// <summary>
    /// Looked up on each use, so after a restart it gives the level the manager then holds. A pad
    /// kept in a variable from before still belongs to the earlier build.
    /// </summary>
    static LevelBuilder.Built Current => GameManager.instance!.CurrentLevel.built!;

    /// <summary>Puts the hole on the spot (x, z) it would reach by driving there.</summary>
    static void Teleport(TestHost h, Vector3 at)
    {
        // Keeps the body's own height and changes just x and z; the frame that follows lets the
        // move take effect before anyone looks.
        var rb = h.Refs.Hole.GetComponent<Rigidbody>()!;
        rb.MovePosition(new Vector3(at.X, rb.position.Y, at.Z));
        h.Frame();
    }

    static void StandUntilPaid(TestHost h, UnlockStall pad)
    {
        Teleport(h, pad.transform.position);
        // Payment happens over frames while the hole stands on the pad. The loop ends as soon as
        // the pad unlocks and gives up after 1800 frames, so a pad that takes no payment fails
        // with the price still asked.
        for (int i = 0; i < 60 * 30 && !pad.data.IsUnlocked; i++) h.Frame();
        Assert.True(pad.data.IsUnlocked, $"{pad.FileName} still asks {pad.data.Unlock_Cost}");
    }

    /// <summary>
    /// A pad counts as shown when it and its parents are active. The order is that of the chain, so
    /// tests can compare it with a one-element array.
    /// </summary>
    static UnlockStall[] ShownPads() => Current.Pads.Where(p => p.sceneObject.activeInHierarchy).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Paying_the_pads_one_after_another_reveals_each_reward_and_completes_the_level(int level)
    {
        using var h = TestHost.Game(prefs: Rich(level));
        // A press and release starts the level; before that a finished chain does not complete it.
        h.PressTouchField();
        h.Release();
        var built = Current;
        var data = Levels.All[level];
        Assert.Equal(data.Pads.Length, built.Pads.Count);
        Assert.Single(built.UpgradeZones);
        Assert.Equal("UpgradeZone", built.UpgradeZones[0].name);
        var fences = built.Gates.Values.ToArray();
        // The fences start active, so finding one inactive later shows that its pad opened it.
        Assert.All(fences, f => Assert.True(f.activeSelf));

        for (int i = 0; i < built.Pads.Count; i++)
        {
            var pad = built.Pads[i];
            // only the next unpaid pad is shown, and what it guards is not
            Assert.Equal(new[] { pad }, ShownPads());
            Assert.False(pad.Manager!.Obj!.activeInHierarchy);
            // The stored count starts at 1, so pad index 0 goes with 1. The default of 1 covers a
            // key not written yet.
            Assert.Equal(i + 1, h.Engine.Prefs.GetInt(PrefKeys.CurrentObjToUnlock, 1));
            StandUntilPaid(h, pad);
            // The reveal needs time: after a second the reward must be active and at full scale.
            h.Advance(1f);
            Assert.True(pad.Manager.Obj.activeInHierarchy, $"{pad.FileName} revealed nothing");
            Assert.Equal(Vector3.One, pad.Manager.Obj.transform.localScale);
            // Fences are keyed by the area they close, not by the pad's place in the chain.
            if (data.Pads[i].Reward == PadReward.Gate)
                Assert.False(built.Gates[data.Pads[i].Area].activeSelf, "the gate is still shut");
            // The last pad is left out because completion follows its payment after a delay, which
            // is waited for below the loop.
            if (i < built.Pads.Count - 1) Assert.False(GameData.IsLvlComplete);
        }
        Assert.Empty(ShownPads());
        Assert.All(built.Makers, m => Assert.True(m.sceneObject.activeInHierarchy));
        h.Advance(2f);
        Assert.True(GameData.IsLvlComplete);
        // Completing the level already moves the stored number on, before any restart.
        Assert.Equal(level + 1, GameData.LevelNo);
        Assert.Equal("LevelCompleteScreen", RunReport.ActiveScreen());
    }

    [Fact]
    public void A_gate_stays_shut_while_its_pad_is_unpaid_and_opens_at_once_when_loaded_paid()
    {
        using var h = TestHost.Game(prefs: Rich(0));
        var gatePad = Current.Pads.First(p => p.FileName == "park_gate_1");
        var fence = Current.Gates[1];
        h.Advance(1f);
        Assert.True(fence.activeSelf);
        // a stored, fully paid gate pad and a count that has reached it
        var dir = h.DataDir;
        Assert.True(h.Engine.Saves.Flush()); // the level start's own record of the pad is in its file first
        // Unlock_Cost is what is still to pay, so 0 together with IsUnlocked makes the record
        // fully paid. The write must come after the flush, or a pending save could replace it.
        File.WriteAllText(Path.Combine(dir, "park_gate_1.txt"), "{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":true,\"Unlock_Cost\":0,\"Temp_Cost\":140}");
        // The count is one above the pad's index, so 5 makes Pads[4] the one to show, as checked
        // after the restart.
        h.Engine.Prefs.SetInt(PrefKeys.CurrentObjToUnlock, 5);
        GameManager.instance!.RestartGame();
        h.Frame(2);
        Assert.False(Current.Gates[1].activeSelf);
        Assert.True(Current.Pads[4].sceneObject.activeInHierarchy);
        Assert.False(gatePad.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void A_level_played_again_after_completion_starts_with_its_first_pad_locked_at_full_price()
    {
        var prefs = Rich(2);
        using var h = TestHost.Game(prefs: prefs);
        h.PressTouchField();
        h.Release();
        // Chain order matters, as a later pad is not shown until the earlier ones are paid.
        foreach (var pad in Current.Pads) StandUntilPaid(h, pad);
        var maker = Current.Makers[0];
        h.Advance(3f);
        Assert.True(GameData.IsLvlComplete);
        // The maker must hold cubes now, or finding 0 in its file after the replay would prove
        // nothing.
        Assert.True(maker.data.currentCubes > 0, "the maker made nothing while the level was finished");
        Assert.Equal(3, GameData.VisibleLevelId);

        // the beach comes round again (as the draw past the last level can bring it)
        GameData.LevelNo = 2;
        GameManager.instance!.RestartGame();
        h.Frame(2);
        Assert.Equal(2, GameData.LevelNo);
        var built = Current;
        var first = built.Pads[0];
        Assert.Equal(new[] { first }, ShownPads());
        Assert.False(first.data.getUnlock_status());
        // Unlock_Cost runs down while paying, so the full price here shows that the payments of
        // the first round are gone.
        Assert.Equal(Levels.All[2].Pads[0].Price, first.data.Unlock_Cost);
        Assert.Equal(1, h.Engine.Prefs.GetInt(PrefKeys.CurrentObjToUnlock, 1));
        // Records may still be waiting to be written, so they are flushed before the files are
        // read.
        Assert.True(h.Engine.Saves.Flush());
        // The last pad was paid in the first round, so finding it locked on disk shows that the
        // reset reaches the end of the chain and not just the pad on show.
        var onDisk = File.ReadAllText(Path.Combine(h.DataDir, built.Pads[^1].FileName + ".txt"));
        Assert.Contains("\"IsUnlocked\":false", onDisk);
        Assert.Contains("\"currentCubes\":0", File.ReadAllText(Path.Combine(h.DataDir, built.Makers[0].FileName + ".txt")));
        Assert.True(built.Gates.Values.All(g => g.activeSelf));

        // and it can be finished again
        h.PressTouchField();
        h.Release();
        foreach (var pad in built.Pads) StandUntilPaid(h, pad);
        h.Advance(3f);
        Assert.True(GameData.IsLvlComplete);
    }

    [Fact]
    public void A_half_paid_level_keeps_its_progress_over_a_reload_and_the_next_level_starts_at_the_first_pad()
    {
        var prefs = Rich(0);
        using var h = TestHost.Game(prefs: prefs);
        h.PressTouchField();
        h.Release();
        StandUntilPaid(h, Current.Pads[0]);
        StandUntilPaid(h, Current.Pads[1]);
        Teleport(h, Current.Pads[2].transform.position);
        // Long enough to pay something and too short to finish; the range check below rules out
        // both an untouched and a fully paid pad.
        h.Advance(1.5f);
        var before = Current.Pads[2];
        Assert.InRange(before.data.Unlock_Cost, 1, Levels.All[0].Pads[2].Price - 1);

        // the reload comes at the end of a frame that may still take a payment: the record has it too
        GameManager.instance!.RestartGame();
        h.Frame(2);
        Assert.Equal(new[] { Current.Pads[2] }, ShownPads());
        // Compares the pad object from before the restart with the one built after it, so both the
        // last payment and its saving are covered.
        Assert.Equal(before.data.Unlock_Cost, Current.Pads[2].data.Unlock_Cost);
        Assert.True(Current.Pads[1].Manager!.Obj!.activeInHierarchy);

        // completing it from here: the next level opens at its own first pad
        h.PressTouchField();
        h.Release();
        // Completes the level directly, with pads still unpaid, so the old level's count must not
        // carry over to the next one.
        h.Refs.Controls.Complete();
        GameManager.instance!.RestartGame();
        h.Frame(2);
        Assert.Equal(1, GameData.LevelNo);
        Assert.Equal(new[] { Current.Pads[0] }, ShownPads());
    }

    [Fact]
    public void A_game_closed_between_the_last_payment_and_the_complete_screen_completes_the_level_after_the_next_start()
    {
        var prefs = Rich(0);
        using var h = TestHost.Game(prefs: prefs);
        h.PressTouchField();
        h.Release();
        foreach (var pad in Current.Pads) StandUntilPaid(h, pad);
        // Checked in the gap between the last payment and the delayed completion, which is the
        // moment this test restarts in.
        Assert.False(GameData.IsLvlComplete);

        // closed at once: the next run finds the landmark paid and the level not yet completed
        GameManager.instance!.RestartGame();
        h.Frame(2);
        Assert.Equal(0, GameData.LevelNo);
        Assert.True(Current.Finale!.activeInHierarchy);
        // Longer than the wait that completes the level once it is started, so the missing touch
        // is what holds it back here.
        h.Advance(3f);
        Assert.False(GameData.IsLvlComplete); // not before the level is started
        h.PressTouchField();
        h.Release();
        h.Advance(2.6f);
        Assert.True(GameData.IsLvlComplete);
        Assert.Equal(1, GameData.LevelNo);
    }

    [Fact]
    public void File_names_are_unique_across_every_level()
    {
        var names = new List<string>();
        foreach (var level in Levels.All)
            foreach (var p in level.Pads)
            {
                names.Add(p.FileName);
                // A maker pad keeps a second record for its machine, and a stall pad keeps two
                // more. The names become files in one folder, so a repeat would make two things
                // share a record.
                if (p.Reward == PadReward.Maker) names.Add(p.FileName + LevelBuilder.MachineFileSuffix);
                if (p.Reward == PadReward.Stall) names.AddRange(new[] { p.FileName + LevelBuilder.StallFileSuffix, p.FileName + LevelBuilder.PileFileSuffix });
            }
        // Ordinal comparison treats names that differ in case as different.
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.All(Levels.All, l => Assert.Equal(PadReward.Finale, l.Pads[^1].Reward));
    }

    /// <summary>What a thing covers of the floor (min x, min z, max x, max z): its meshes, each a unit shape scaled.</summary>
    static (float x0, float z0, float x1, float z1) Footprint(SceneObject o)
    {
        var meshes = new List<MeshRenderer>();
        o.GetComponentsInChildren(meshes);
        // The box starts inside out, so the first corner sets all four sides and later ones can
        // just widen it.
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var m in meshes)
            for (int c = 0; c < 8; c++)
            {
                // Bit 0 of c picks the x side and bit 1 the z side: c = 1 gives (0.5, -0.5) and c
                // = 2 gives (-0.5, 0.5). Transforming the corners takes scale and rotation into
                // account.
                var p = m.transform.TransformPoint(new Vector3((c & 1) - 0.5f, 0, ((c >> 1) & 1) - 0.5f));
                x0 = MathF.Min(x0, p.X); z0 = MathF.Min(z0, p.Z); x1 = MathF.Max(x1, p.X); z1 = MathF.Max(z1, p.Z);
            }
        return (x0, z0, x1, z1);
    }

    /// <summary>
    /// Strict comparison, so boxes that share just an edge do not overlap.
    /// </summary>
    static bool Overlap((float x0, float z0, float x1, float z1) a, (float x0, float z0, float x1, float z1) b) =>
        a.x0 < b.x1 && b.x0 < a.x1 && a.z0 < b.z1 && b.z0 < a.z1;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Pads_and_what_they_reveal_lie_on_the_floor_and_never_on_one_another(int level)
    {
        using var h = TestHost.Game(prefs: Rich(level));
        var d = Levels.All[level];
        var built = Current;
        var problems = new List<string>();
        var rewards = new List<(string name, (float, float, float, float) at)>();
        for (int i = 0; i < d.Pads.Length; i++)
        {
            var pad = built.Pads[i];
            var padAt = Footprint(pad.sceneObject);
            // The box must fit whole inside a single area; one that straddles two adjoining floors
            // counts as leaving the floor.
            bool OnFloor((float x0, float z0, float x1, float z1) r) => d.Areas.Any(a =>
            {
                var f = LevelBuilder.Rect(a);
                return r.x0 >= f.x0 && r.z0 >= f.z0 && r.x1 <= f.x1 && r.z1 <= f.z1;
            });
            if (!OnFloor(padAt)) problems.Add($"pad {pad.FileName} leaves the floor");
            // a pad is shown beside the rewards of the pads before it
            foreach (var (name, at) in rewards)
                if (Overlap(padAt, at)) problems.Add($"pad {pad.FileName} lies on {name}");
            // A gate pad's own place is checked above, but its reward is not measured and does not
            // join the list that later pads are compared with.
            if (d.Pads[i].Reward == PadReward.Gate) continue;
            var reward = pad.Manager!.Obj!;
            var rewardAt = Footprint(reward);
            if (!OnFloor(rewardAt)) problems.Add($"{reward.name} of {pad.FileName} leaves the floor");
            foreach (var (name, at) in rewards)
                if (Overlap(rewardAt, at)) problems.Add($"{reward.name} of {pad.FileName} lies on {name}");
            // Added last, so neither a pad nor its reward is compared with that same reward.
            rewards.Add((reward.name + " of " + pad.FileName, rewardAt));
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }
}
