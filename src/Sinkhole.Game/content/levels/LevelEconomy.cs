namespace Sinkhole.Game;

public static partial class LevelBuilder
{
    /// <summary>The machine's or stall's own file beside its pad's ("park_maker_1" pays for "park_maker_1_machine").</summary>
    public const string MachineFileSuffix = "_machine", StallFileSuffix = "_goods";
    /// <summary>The line on a pad that grows the hole.</summary>
    public const string GrowsHoleNote = "+ BIGGER HOLE";

    public sealed partial class Built
    {
        /// <summary>The level's unlock sequence: one entry per pad, in chain order.</summary>
        public OneArowAtTime Sequence = null!;
        /// <summary>The pads in chain order (index i is entry i of <see cref="Sequence"/>).</summary>
        public readonly List<UnlockStall> Pads = new();
        public readonly List<AutoCubeMaker> Makers = new();
        public readonly List<Stall> Stalls = new();
        public readonly List<ConvertCubesToGem> Converters = new();
        /// <summary>The spots where the upgrade panel stands, each an object named "UpgradeZone" with a trigger volume.</summary>
        public readonly List<SceneObject> UpgradeZones = new();
        /// <summary>What the last pad reveals; paying it completes the level.</summary>
        public SceneObject? Finale;
        /// <summary>The pads whose payment grows the hole one step as well; the scene wires their unlock event to the hole.</summary>
        public readonly List<UnlockStall> GrowthPads = new();

        /// <summary>Writes the designer's record of every pad, machine and stall of the level.</summary>
        public void ResetEconomy()
        {
            foreach (var p in Pads) p.ResetRecord();
            foreach (var m in Makers) m.ResetRecord();
            foreach (var s in Stalls) s.ResetRecord();
        }
    }

    /// <summary>
    /// The pad chain: every pad is one entry of the level's unlock sequence, holding the pad, its
    /// manager and what it guards; paying a pad reveals its object and shows the next entry.
    /// </summary>
    static void Economy(Built b, LevelData d)
    {
        var unlocks = Build.Obj("Unlocks", b.Root.transform);
        var sequence = unlocks.AddComponent<OneArowAtTime>();
        b.Sequence = sequence;
        var steps = new SceneObject[d.Pads.Length];
        for (int i = 0; i < d.Pads.Length; i++)
        {
            var p = d.Pads[i];
            var step = Build.Obj("Step " + i + " " + p.FileName, unlocks.transform);
            steps[i] = step;
            var at = p.At ?? p.Position;
            var place = new Vector3(at.X, 0, at.Y);
            string title = p.Label;
            SceneObject guarded;
            switch (p.Reward)
            {
                case PadReward.Maker:
                {
                    var maker = Prefabs.CubeMaker(step.transform, place, p.FileName + MachineFileSuffix, p.Hands, Tiers(p));
                    b.Makers.Add(maker);
                    guarded = maker.sceneObject;
                    break;
                }
                case PadReward.Stall:
                {
                    var stall = Prefabs.ShopStall(step.transform, place, p.FileName + StallFileSuffix, p.Capacity, p.Delay, title: p.Label);
                    b.Stalls.Add(stall);
                    guarded = stall.sceneObject;
                    break;
                }
                case PadReward.Converter:
                {
                    var conv = Prefabs.GemConverter(step.transform, place, p.Ratio, p.Speed);
                    b.Converters.Add(conv);
                    guarded = conv.sceneObject;
                    break;
                }
                case PadReward.UpgradeZone:
                    guarded = Prefabs.UpgradeZone(step.transform, place);
                    b.UpgradeZones.Add(guarded);
                    break;
                case PadReward.Gate:
                {
                    var fence = b.Gates[p.Area];
                    var area = d.Areas[p.Area];
                    guarded = Prefabs.GateArch(step.transform, fence.transform.position, fence.transform.eulerAngles.Y, area.Name, d.Theme.Border, GateWidthOf(d));
                    if (title.Length == 0) title = area.Name.ToUpperInvariant();
                    break;
                }
                default:
                    guarded = Prefabs.Landmark(step.transform, place, d.Theme);
                    b.Finale = guarded;
                    break;
            }
            var pad = Prefabs.UnlockPad(step.transform, new Vector3(p.Position.X, 0, p.Position.Y), p.FileName, p.Price, p.Currency, guarded, title: title,
                note: p.GrowsHole ? GrowsHoleNote : "");
            pad.OnUnlock.AddListener(() => sequence.UpdateData(1));
            b.Pads.Add(pad);
            if (p.GrowsHole) b.GrowthPads.Add(pad);

            if (p.Reward == PadReward.Gate)
                Build.Obj("GateLock " + p.FileName, unlocks.transform).AddComponent<GateLock>().With(g => { g.Pad = pad; g.Gate = b.Gates[p.Area]; });
            if (i == d.Pads.Length - 1)
                Build.Obj("Finale", unlocks.transform).AddComponent<LevelFinale>().With(f => f.Pad = pad);
        }
        sequence.AllObjectsToUnlock = steps;
    }

    static AutoCubeMaker.DataToSave[] Tiers(PadData p)
    {
        var tiers = new AutoCubeMaker.DataToSave[p.Tiers.Length];
        for (int i = 0; i < tiers.Length; i++) tiers[i] = new AutoCubeMaker.DataToSave { Limit = p.Tiers[i].Limit, Speed = p.Tiers[i].Speed };
        return tiers;
    }

    /// <summary>
    /// Called as the chosen level wakes, before its pads, machines and stalls load their records.
    /// Records are kept by file name and the unlock count is one value for the whole game, so a
    /// level that comes round again (after it was completed, or drawn at random in place of a level
    /// left half paid) starts fresh: its records go back to the designer's and the count to its
    /// start. The level whose progress the records and the count hold is stored as its index + 1;
    /// completing a level clears it.
    /// </summary>
    public static void StartFreshIfNew(Engine engine, LevelProperties level, int index)
    {
        var prefs = engine.Prefs;
        if (prefs.GetInt(PrefKeys.PadsOfLevel, 0) == index + 1 || level.built == null) return;
        level.built.ResetEconomy();
        prefs.SetInt(PrefKeys.CurrentObjToUnlock, PrefKeys.CurrentObjToUnlockDefault);
        prefs.SetInt(PrefKeys.PadsOfLevel, index + 1);
    }
}
