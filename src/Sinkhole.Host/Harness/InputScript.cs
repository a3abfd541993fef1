using System.Globalization;

namespace Sinkhole.Host;

public enum ScriptAction { Press, Release, Stick, Key, Nav }

public readonly record struct ScriptLine(int line, float time, ScriptAction action, Vector2 stick, string key, NavCommand nav = default);

public sealed class ScriptException : Exception
{
    public ScriptException(int line, string message) : base($"line {line}: {message}") { Line = line; }
    public int Line { get; }
}

/// <summary>
/// A scripted player: one action a line, '#' starts a comment.
/// "T press" / "T release" (pointer down / up on the touch field at game time T seconds),
/// "T stick X Y" (joystick axes held from T on), "T key NAME" (a scene control), "T nav NAME"
/// (what a key or gamepad button asks of the interface: up, down, left, right, next, previous,
/// submit for Enter, cancel for Esc). T counts from the start and runs on while the game is paused.
/// </summary>
public sealed class InputScript
{
    readonly List<ScriptLine> _lines;
    int _next;

    InputScript(List<ScriptLine> lines) { _lines = lines; }

    public IReadOnlyList<ScriptLine> Lines => _lines;

    public static InputScript Parse(string text)
    {
        var list = new List<ScriptLine>();
        var rows = text.Split('\n');
        for (int i = 0; i < rows.Length; i++)
        {
            int n = i + 1;
            var row = rows[i];
            int hash = row.IndexOf('#');
            if (hash >= 0) row = row[..hash];
            var parts = row.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (!TryFloat(parts[0], out float t) || t < 0) throw new ScriptException(n, $"'{Shown(parts[0])}' is not a time in seconds");
            if (parts.Length < 2) throw new ScriptException(n, "an action must follow the time");
            switch (parts[1])
            {
                case "press" when parts.Length == 2: list.Add(new ScriptLine(n, t, ScriptAction.Press, default, "")); break;
                case "release" when parts.Length == 2: list.Add(new ScriptLine(n, t, ScriptAction.Release, default, "")); break;
                case "stick" when parts.Length == 4:
                    if (!TryFloat(parts[2], out float x) || !TryFloat(parts[3], out float y) || MathF.Abs(x) > 1 || MathF.Abs(y) > 1)
                        throw new ScriptException(n, "stick takes two numbers from -1 to 1");
                    list.Add(new ScriptLine(n, t, ScriptAction.Stick, Mathx.ClampLength(new Vector2(x, y), 1f), ""));
                    break;
                case "key" when parts.Length == 3:
                    if (Array.IndexOf(SceneCommands.All, parts[2]) < 0)
                        throw new ScriptException(n, $"unknown key '{Shown(parts[2])}' (expected {string.Join(", ", SceneCommands.All)})");
                    list.Add(new ScriptLine(n, t, ScriptAction.Key, default, parts[2]));
                    break;
                case "nav" when parts.Length == 3:
                    if (!Enum.TryParse<NavCommand>(parts[2], ignoreCase: true, out var nav) || !Enum.IsDefined(nav) || char.IsDigit(parts[2][0]))
                        throw new ScriptException(n, $"nav takes one of {string.Join(", ", Enum.GetNames<NavCommand>()).ToLowerInvariant()}");
                    list.Add(new ScriptLine(n, t, ScriptAction.Nav, default, "", nav));
                    break;
                default: throw new ScriptException(n, $"cannot read '{Shown(rows[i].Trim())}' (expected press, release, stick X Y, key NAME or nav NAV)");
            }
        }
        // stable: lines with the same time keep their order
        var ordered = list.Select((l, i) => (l, i)).OrderBy(p => p.l.time).ThenBy(p => p.i).Select(p => p.l).ToList();
        return new InputScript(ordered);
    }

    /// <summary>A piece of the script for a message: one short line, control characters shown as '?'.</summary>
    static string Shown(string s)
    {
        if (s.Length > 60) s = s[..57] + "...";
        return string.Create(s.Length, s, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }

    static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>Applies every line due by the start of the coming frame.</summary>
    public void Apply(Engine engine)
    {
        double now = engine.Time.unscaledTime;
        while (_next < _lines.Count && _lines[_next].time <= now + 1e-6)
        {
            var l = _lines[_next++];
            var input = engine.Input;
            switch (l.action)
            {
                case ScriptAction.Press:
                    input.pointerPosition = TouchPoint(engine);
                    input.pointerHeld = true;
                    break;
                case ScriptAction.Release: input.pointerHeld = false; break;
                case ScriptAction.Stick: input.stickAxes = l.stick; break;
                case ScriptAction.Key: input.PushCommand(l.key); break;
                case ScriptAction.Nav: input.PushNav(l.nav); break;
            }
        }
    }

    /// <summary>Where a scripted finger goes down: the middle of the touch field, else of the screen.</summary>
    public static Vector2 TouchPoint(Engine engine)
    {
        var field = engine.FindObjectOfType<FixedTouchField>();
        var rt = field?.GetComponent<RectTransform>();
        return rt != null ? rt.screenRect.center + new Vector2(0, rt.screenRect.height * 0.2f) : engine.Input.screenSize / 2;
    }
}
