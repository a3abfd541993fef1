namespace Sinkhole.Host;

public sealed partial class Autoplay
{
    /// <summary>A stall's cash pile is worth the trip from this many coins.</summary>
    const int WorthwhilePileCoins = 12;

    readonly List<Stall> _stalls = new();
    readonly List<CashPile> _piles = new();
    Stall? _stocking;

    /// <summary>Reads the level's stalls and their piles (with the rest of the level, once per scene).</summary>
    void ScanStalls(Engine engine, LevelProperties? current)
    {
        _stocking = null;
        InLevelAll(engine, current, _stalls);
        InLevelAll(engine, current, _piles);
    }

    /// <summary>
    /// The stalls' share of the bot's day: it takes a pile of the customers' coins once it is worth
    /// the trip, and restocks a stall that is running low (standing in front until it is full).
    /// </summary>
    bool TendStalls(Vector2 hole)
    {
        CashPile? pile = null;
        float best = float.MaxValue;
        for (int i = 0; i < _piles.Count; i++)
        {
            var p = _piles[i];
            if (!p.sceneObject.activeInHierarchy || p.data.cash < WorthwhilePileCoins) continue;
            var at = Flat(StandPoint(p.sceneObject));
            if (!Reachable(at)) continue;
            float d = Vector2.DistanceSquared(at, hole);
            if (d < best) { best = d; pile = p; }
        }
        if (pile != null)
        {
            _stocking = null;
            GoTo(BotJob.TakePile, Flat(StandPoint(pile.sceneObject)), stand: true);
            return true;
        }

        Stall? stall = null;
        best = float.MaxValue;
        for (int i = 0; i < _stalls.Count; i++)
        {
            var s = _stalls[i];
            if (!s.sceneObject.activeInHierarchy || !s.Unlocked) continue;
            int have = s.data.CurrentItems, room = s.data.totalItems;
            // running low, or being restocked and not yet full
            bool wanted = ReferenceEquals(s, _stocking) ? have < room : have * 3 <= room;
            if (!wanted) continue;
            var at = Flat(StandPoint(s.sceneObject));
            if (!Reachable(at)) continue;
            float d = Vector2.DistanceSquared(at, hole);
            if (d < best) { best = d; stall = s; }
        }
        _stocking = stall;
        if (stall == null) return false;
        GoTo(BotJob.Stock, Flat(StandPoint(stall.sceneObject)), stand: true, stall.sceneObject);
        return true;
    }
}
