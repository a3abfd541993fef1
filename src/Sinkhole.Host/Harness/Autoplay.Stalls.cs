namespace Sinkhole.Host;

public sealed partial class Autoplay
{
    /// <summary>A stall's cash pile is worth the trip from this many coins.</summary>
    const int WorthwhilePileCoins = 12;

    readonly List<Stall> _stalls = new();
    readonly List<CashPile> _piles = new();
    Stall? _stocking;
    CashPile? _taking_pile;
    /// <summary>A stall or pile the hole could not get to is left alone until then (game seconds).</summary>
    readonly Dictionary<Component, double> _stallSkipUntil = new();

    /// <summary>Since when the bot has gone for the pile it is going for (game seconds).</summary>
    double _pileSince;
    /// <summary>Game seconds the bot goes for one pile before it gives it up for a while.</summary>
    const double MostForAPile = 25;

    bool Skipped(Component c) => _stallSkipUntil.TryGetValue(c, out var until) && until > _now;

    /// <summary>The stall or pile being gone for could not be reached (a crowded corner): left alone for a while.</summary>
    void SkipStallJob(double now)
    {
        Component? what = _job == BotJob.TakePile ? _taking_pile : _stocking;
        if (what != null) _stallSkipUntil[what] = now + 20;
        _stocking = null;
        _taking_pile = null;
        _nextDecision = 0;
    }

    /// <summary>Reads the level's stalls and their piles (with the rest of the level, once per scene).</summary>
    void ScanStalls(Engine engine, LevelProperties? current)
    {
        _stocking = null;
        _taking_pile = null;
        _stallSkipUntil.Clear();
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
            if (!p.sceneObject.activeInHierarchy || p.data.cash < WorthwhilePileCoins || Skipped(p)) continue;
            var at = Flat(StandPoint(p.sceneObject));
            if (!Reachable(at)) continue;
            float d = Vector2.DistanceSquared(at, hole);
            if (d < best) { best = d; pile = p; }
        }
        // a pile the hole has gone for this long without taking it lies where the hole cannot get
        // at it (tucked against its stall, or where a big hole cannot reach): left alone for a while
        if (pile != null && ReferenceEquals(pile, _taking_pile) && _now - _pileSince > MostForAPile)
        {
            _stallSkipUntil[pile] = _now + 20;
            pile = null;
        }
        if (pile != null)
        {
            if (!ReferenceEquals(pile, _taking_pile)) _pileSince = _now;
            _stocking = null;
            _taking_pile = pile;
            GoTo(BotJob.TakePile, Flat(StandPoint(pile.sceneObject)), stand: true);
            return true;
        }

        Stall? stall = null;
        best = float.MaxValue;
        for (int i = 0; i < _stalls.Count; i++)
        {
            var s = _stalls[i];
            if (!s.sceneObject.activeInHierarchy || !s.Unlocked || Skipped(s)) continue;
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
        _taking_pile = null;
        if (stall == null) return false;
        GoTo(BotJob.Stock, Flat(StandPoint(stall.sceneObject)), stand: true, stall.sceneObject);
        return true;
    }
}
