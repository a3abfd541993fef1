using System.Collections;

namespace Sinkhole.Game;

/// <summary>The result screens' timer bar: drains from full to empty over five seconds of game time, shaped by a curve. Reaching empty does nothing.</summary>
public static class TimerBar
{
    public const float Seconds = 5f;

    public static IEnumerator Drain(Engine engine, Image? bar, EasingCurve? curve) =>
        Progress.Run(engine, 1f / Seconds, (bar, curve), static (s, t) =>
        {
            if (s.bar != null) s.bar.fillAmount = Mathx.Lerp(1f, 0f, s.curve?.Evaluate(t) ?? t);
            return true;
        });
}
