using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>
/// What the host read from the devices this frame. The one pointer (mouse or a single touch) is in
/// window pixels, y down. Keyboard and gamepad sticks arrive as axes that the joystick merges.
/// </summary>
public sealed class InputState
{
    bool _wasDown;

    /// <summary>Window size in pixels.</summary>
    public Vector2 screenSize { get; set; } = new(540, 960);
    public Vector2 pointerPosition { get; set; }
    /// <summary>The pointer (mouse button or touch) is held.</summary>
    public bool pointerHeld { get; set; }
    public bool pointerPressedThisFrame { get; private set; }
    public bool pointerReleasedThisFrame { get; private set; }
    /// <summary>Keyboard axes (WASD, arrows), diagonals already of length 1.</summary>
    public Vector2 keyAxes { get; set; }
    /// <summary>Gamepad left stick, or a scripted stick in headless runs.</summary>
    public Vector2 stickAxes { get; set; }
    /// <summary>Only one touch is tracked (phones had multi-touch switched off by the touch field).</summary>
    public bool multiTouchEnabled { get; set; } = true;

    /// <summary>The merged device axes: whichever of stick and keys is deflected more, length at most 1.</summary>
    public Vector2 deviceAxes
    {
        get
        {
            var k = keyAxes; var s = stickAxes;
            var v = s.LengthSquared() >= k.LengthSquared() ? s : k;
            return Mathx.ClampLength(v, 1f);
        }
    }

    readonly List<string> _queued = new();
    readonly List<string> _commands = new();

    /// <summary>Named scene controls for this frame ("pause", "complete", "fail", "restart"), from keys or a script.</summary>
    public IReadOnlyList<string> commands => _commands;

    /// <summary>Queues a named control; it is seen during the next frame.</summary>
    public void PushCommand(string name) => _queued.Add(name);

    public bool HasCommand(string name)
    {
        for (int i = 0; i < _commands.Count; i++) if (_commands[i] == name) return true;
        return false;
    }

    internal void BeginFrame()
    {
        _commands.Clear();
        if (_queued.Count > 0) { _commands.AddRange(_queued); _queued.Clear(); }
        pointerPressedThisFrame = pointerHeld && !_wasDown;
        pointerReleasedThisFrame = !pointerHeld && _wasDown;
        _wasDown = pointerHeld;
    }

}
