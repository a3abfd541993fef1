namespace Sinkhole.Host;

public sealed partial class Autoplay
{
    /// <summary>The area the hole was last seen in (the opening between two floors belongs to neither).</summary>
    int _holeArea;

    /// <summary>
    /// Where to steer to get from the hole to <paramref name="targetArea"/>: the target itself once in
    /// that area, else through the opening into the next area on the way. Areas form a tree (each
    /// opens from one before it), so the way goes up towards the first area and down again.
    /// </summary>
    Vector2 Waypoint(Vector2 hole, int targetArea)
    {
        if (_level == null) return _target;
        int here = AreaOf(hole);
        if (here >= 0) _holeArea = here;
        else here = _holeArea;
        if (here < 0 || targetArea < 0) return _target;
        if (here == targetArea || IsBelow(targetArea, here))
        {
            // still in the doorway of this area: on through it before turning, or the hole catches the wall's end
            int from = _level.Areas[here].From;
            if (from >= 0)
            {
                var g = LevelBuilder.GatePoint(_level, here);
                var n0 = Normal(_level.Areas[here].On);
                var o = hole - g;
                float deep = Vector2.Dot(o, n0);
                float side = MathF.Abs(o.X * n0.Y - o.Y * n0.X);
                if (deep < ThroughDepth && side < LevelBuilder.GateWidthOf(_level) / 2 + 0.5f) return g + n0 * (ThroughDepth + 0.6f);
            }
            if (here == targetArea) return _target;
        }

        // the child end of the opening to cross, and which way the crossing goes
        int child;
        bool inwards;
        if (IsBelow(targetArea, here))
        {
            child = targetArea;
            while (_level.Areas[child].From != here) child = _level.Areas[child].From;
            inwards = true;
        }
        else
        {
            child = here;
            inwards = false;
        }
        var gate = LevelBuilder.GatePoint(_level, child);
        var n = Normal(_level.Areas[child].On);
        if (!inwards) n = -n;
        var off = hole - gate;
        float across = off.X * n.Y - off.Y * n.X;
        float along = Vector2.Dot(off, n);
        // line up in front of the opening first (far enough out that a grown hole clears the wall's
        // ends), then drive through it
        float room = LevelBuilder.GateWidthOf(_level) / 2 - _holeRadius;
        if (MathF.Abs(across) > MathF.Min(0.8f, MathF.Max(0.2f, room * 0.6f)) && along < -0.3f) return gate - n * MathF.Max(2.2f, ThroughDepth);
        return gate + n * (ThroughDepth + 0.6f);
    }

    /// <summary>How far past the opening's line the hole is clear of the wall's ends.</summary>
    float ThroughDepth => LevelBuilder.WallThickness + _holeRadius + 0.4f;

    /// <summary>Area <paramref name="a"/> opens, directly or through others, from area <paramref name="ancestor"/>.</summary>
    bool IsBelow(int a, int ancestor)
    {
        for (int i = 0; a >= 0 && i <= _level!.Areas.Length; i++)
        {
            if (a == ancestor) return true;
            a = _level.Areas[a].From;
        }
        return false;
    }

    /// <summary>The direction from an area into one that lies on the given side of it.</summary>
    static Vector2 Normal(Side side) => side switch
    {
        Side.North => new Vector2(0, 1),
        Side.South => new Vector2(0, -1),
        Side.East => new Vector2(1, 0),
        _ => new Vector2(-1, 0),
    };
}
