namespace Sinkhole.Game;

public static partial class LevelBuilder
{
    /// <summary>The machine's or stall's own file beside its pad's ("park_maker_1" pays for "park_maker_1_machine").</summary>
    public const string MachineFileSuffix = "_machine", StallFileSuffix = "_goods";
    /// <summary>The cash pile beside a stall keeps its record beside the pad's ("park_stall_1" has "park_stall_1_cash").</summary>
    public const string PileFileSuffix = "_cash";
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
        /// <summary>Each stall's customers and cash pile, in the order of <see cref="Stalls"/>.</summary>
        public readonly List<StallCustomers> Customers = new();
        public readonly List<CashPile> Piles = new();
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
            foreach (var p in Piles) p.ResetRecord();
        }

        /// <summary>
        /// Makes the cash piles of the level's makers (for their present limits) and stalls as the
        /// level comes up, so they grow while it is played without making objects. Only the level on
        /// show: the scene builds a few levels at once.
        /// </summary>
        public void PrewarmPiles()
        {
            foreach (var m in Makers) m.PrewarmPile();
            foreach (var p in Piles) p.PrewarmPile();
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
                    var spots = StallPlaces(d, p);
                    var customers = Prefabs.Customers(stall, spots.Side, Flat(spots.Pile), Flat(spots.From), Flat(spots.To), p.FileName + PileFileSuffix,
                        p.CoinsPerItem, p.CustomerEvery, d.Theme.Colours, d.Seed + i);
                    b.Customers.Add(customers);
                    b.Piles.Add(customers.pile!);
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
                case PadReward.Crossing:
                    // the zebra crossing on the level's road (a mark on the floor where there is none),
                    // kept with its step so it stays out of sight until its pad is on show and paid
                    guarded = b.CrossingMark ?? Build.Obj("Crossing", step.transform, place);
                    guarded.transform.SetParent(step.transform, true);
                    break;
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

            if (p.Reward == PadReward.Crossing && b.Traffic != null && (d.Traffic?.StopPad.Length == 0 || d.Traffic?.StopPad == p.FileName))
                b.Traffic.StopPad = pad;
            if (p.Reward == PadReward.Gate)
                Build.Obj("GateLock " + p.FileName, unlocks.transform).AddComponent<GateLock>().With(g => { g.Pad = pad; g.Gate = b.Gates[p.Area]; });
            if (i == d.Pads.Length - 1)
                Build.Obj("Finale", unlocks.transform).AddComponent<LevelFinale>().With(f => f.Pad = pad);
        }
        sequence.AllObjectsToUnlock = steps;
    }

    static Vector3 Flat(Vector2 v) => new(v.X, 0f, v.Y);

    /// <summary>Where a stall's customers queue and pay, as offsets (x, z) from where the stall stands.</summary>
    /// <param name="Side">The side of the counter the queue forms on: +1 its right (east), -1 its left, seen from the front.</param>
    public readonly record struct StallSpots(int Side, Vector2 Pile, Vector2 From, Vector2 To);

    /// <summary>
    /// A stall's cash pile lies where the stall's pad lay (the pad goes when the stall comes, and
    /// the floor there is already kept clear), a little further out where the pad lay close in
    /// front; elsewhere beside or in front of the stall, clear of the walls and of the level's
    /// other pads. The customers queue on the other side of the counter, or on the side with more
    /// floor, and come and go further out that way.
    /// </summary>
    public static StallSpots StallPlaces(LevelData d, PadData p)
    {
        var at = p.At ?? p.Position;
        int area = AreaAt(d, at);
        if (area < 0) return new StallSpots(1, new Vector2(-2.6f, -1f), new Vector2(7f, -1.5f), new Vector2(6.5f, -4f));
        var (x0, z0, x1, z1) = Rect(d.Areas[area]);
        float roomE = x1 - at.X, roomW = at.X - x0;

        bool Clear(Vector2 local)
        {
            var w = at + local;
            const float Wall = 1.1f, Others = 2.5f;
            if (w.X < x0 + Wall || w.X > x1 - Wall || w.Y < z0 + Wall || w.Y > z1 - Wall) return false;
            foreach (var q in d.Pads)
            {
                if (ReferenceEquals(q, p)) continue;
                // a pad's square (3 across) and the pile's tray (1.7) apart, with a little floor between
                const float Apart = 1.5f + 0.85f + 0.3f;
                if (MathF.Abs(q.Position.X - w.X) < Apart && MathF.Abs(q.Position.Y - w.Y) < Apart) return false;
                if (q.At.HasValue && Vector2.Distance(q.At.Value, w) < Others + 0.4f) return false;
            }
            for (int g = 1; g < d.Areas.Length; g++)
                if (Vector2.Distance(GatePoint(d, g), w) < Others) return false;
            return true;
        }

        // the nearest point to a place that keeps clear of the walls
        Vector2 Inside(Vector2 local)
        {
            var w = at + local;
            w = new Vector2(Math.Clamp(w.X, x0 + 1.1f, x1 - 1.1f), Math.Clamp(w.Y, z0 + 1.1f, z1 - 1.1f));
            return w - at;
        }

        Vector2? pile = null;
        var toPad = p.Position - at;
        float len = toPad.Length();
        // out of the restocking spot in front of the counter
        if (len > 0.5f && len < 5.5f && toPad.Y < 0.5f)
        {
            var here = toPad * (MathF.Max(len, 3.6f) / len);
            if (Clear(here)) pile = here;
        }
        if (pile == null)
        {
            int away = roomE >= roomW ? -1 : 1;
            Span<Vector2> tries = stackalloc Vector2[]
            {
                new(away * 2.6f, -1.0f), new(0f, -3.9f), new(away * 2.4f, -3.5f), new(-away * 1.6f, -3.9f), new(away * 2.6f, 0.6f),
                new(-away * 2.6f, -1.0f), new(-away * 2.6f, 0.6f), new(0f, -5.2f),
            };
            foreach (var t in tries)
                if (Clear(t)) { pile = t; break; }
            // a crowded floor: at least on it
            foreach (var t in tries)
                if (pile == null && Inside(t) == t) pile = t;
            pile ??= tries[1];
        }

        // the queue forms away from the pile, where the floor has room for it
        int side = pile.Value.X > 1f ? -1 : pile.Value.X < -1f ? 1 : roomE >= roomW ? 1 : -1;
        if ((side > 0 ? roomE : roomW) < 4.2f && (side > 0 ? roomW : roomE) > (side > 0 ? roomE : roomW)) side = -side;

        // customers come from further out on the queue's side, inside the floor
        return new StallSpots(side, pile.Value, Inside(new Vector2(side * 7f, -1.6f)), Inside(new Vector2(side * 6.5f, -4f)));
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
