using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>Direction keys to stick axes: opposite keys cancel, diagonals have length 1 like a full stick.</summary>
public static class KeyAxes
{
    public static Vector2 From(bool left, bool right, bool up, bool down)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    /// <summary>A gamepad stick (y down as the pad reports it) to axes with y up, a dead zone and length at most 1.</summary>
    public static Vector2 FromStick(float x, float y, float deadZone = 0.15f)
    {
        var v = new Vector2(x, -y);
        float len = v.Length();
        if (len <= deadZone) return Vector2.Zero;
        // rescale so that just past the dead zone is a small deflection, not a jump
        float k = MathF.Min(1f, (len - deadZone) / (1f - deadZone));
        return v / len * k;
    }
}
