using System.Globalization;
using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>
/// Scripted input for repeatable runs (screenshots, smoke tests). One command a line, at a game
/// time in seconds; '#' starts a comment. Pointer positions are fractions of the window (0..1),
/// so a script works at any window size:
/// <code>
/// 0.5  down 0.5 0.75     press the pointer
/// 0.6  move 0.7 0.75     drag it (held)
/// 3.5  up                release it
/// 1.0  tap 0.5 0.9       press now, release on the next frame
/// 0.0  keys 1 0          keyboard axes (as WASD would give)
/// 0.0  stick 0 1         gamepad stick axes
/// 2.0  pause             the desktop's pause key (Esc)
/// </code>
/// </summary>
public sealed class InputScript
{
    public enum Kind { Down, Move, Up, Tap, Keys, Stick, Pause }

    public readonly record struct Step(double time, Kind kind, Vector2 value);

    readonly List<Step> _steps;
    int _next;
    bool _releaseNextFrame;

    public InputScript(List<Step> steps)
    {
        _steps = steps;
        _steps.Sort(static (a, b) => a.time.CompareTo(b.time));
    }

    public IReadOnlyList<Step> Steps => _steps;

    public static InputScript Parse(string text)
    {
        var steps = new List<Step>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length < 2) throw new FormatException($"line {lineNo}: time and command expected");
            double t = Num(parts[0], lineNo);
            if (t < 0) throw new FormatException($"line {lineNo}: negative time");
            Kind kind = parts[1].ToLowerInvariant() switch
            {
                "down" => Kind.Down,
                "move" => Kind.Move,
                "up" => Kind.Up,
                "tap" => Kind.Tap,
                "keys" => Kind.Keys,
                "stick" => Kind.Stick,
                "pause" => Kind.Pause,
                _ => throw new FormatException($"line {lineNo}: unknown command '{parts[1]}'"),
            };
            bool needsXY = kind is Kind.Down or Kind.Move or Kind.Tap or Kind.Keys or Kind.Stick;
            var v = Vector2.Zero;
            if (needsXY)
            {
                if (parts.Length < 4) throw new FormatException($"line {lineNo}: '{parts[1]}' needs x and y");
                v = new Vector2((float)Num(parts[2], lineNo), (float)Num(parts[3], lineNo));
                if (kind is Kind.Keys or Kind.Stick) v = Mathx.ClampLength(v, 1f);
            }
            steps.Add(new Step(t, kind, v));
        }
        return new InputScript(steps);
    }

    static double Num(string s, int line) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v : throw new FormatException($"line {line}: '{s}' is not a number");

    /// <summary>
    /// Applies every step due by <paramref name="time"/> to the input; returns how many pause
    /// requests came due (the host runs its pause action for each).
    /// </summary>
    public int Apply(InputState input, double time)
    {
        int pauses = 0;
        var size = input.screenSize;
        if (_releaseNextFrame) { input.pointerHeld = false; _releaseNextFrame = false; }
        while (_next < _steps.Count && _steps[_next].time <= time + 1e-9)
        {
            var s = _steps[_next++];
            switch (s.kind)
            {
                case Kind.Down: input.pointerPosition = s.value * size; input.pointerHeld = true; break;
                case Kind.Move: input.pointerPosition = s.value * size; break;
                case Kind.Up: input.pointerHeld = false; break;
                case Kind.Tap: input.pointerPosition = s.value * size; input.pointerHeld = true; _releaseNextFrame = true; break;
                case Kind.Keys: input.keyAxes = s.value; break;
                case Kind.Stick: input.stickAxes = s.value; break;
                case Kind.Pause: pauses++; break;
            }
        }
        return pauses;
    }
}
