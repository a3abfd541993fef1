using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>What keys and gamepad buttons ask of the interface: move the focus, press, go back.</summary>
public enum NavCommand { Up, Down, Left, Right, Next, Previous, Submit, Cancel }

/// <summary>
/// What the host read from the devices this frame. The one pointer (mouse or a single touch) is in
/// window pixels, y down. Keyboard and gamepad sticks arrive as axes that the joystick merges.
/// <para>
/// A host either sets <see cref="pointerHeld"/> once a frame, or queues every press and release
/// as it happened (<see cref="QueuePointer"/>): queued edges are taken one a frame, so a press and
/// its release that fell between two frames are still a press for a frame and then a release.
/// </para>
/// </summary>
public sealed class InputState
{
    bool _wasDown;

    readonly record struct PointerEdge(bool down, Vector2 position);
    const int MaxEdges = 16;
    readonly PointerEdge[] _edges = new PointerEdge[MaxEdges];
    int _edgeHead, _edgeCount;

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
    /// <summary>The pointer is a mouse over the window, so what lies under it can show that (hover).</summary>
    public bool pointerHovering { get; set; }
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

    /// <summary>Pointer presses and releases waiting for their frame.</summary>
    public int QueuedPointerEdges => _edgeCount;

    /// <summary>
    /// Queues a press (<paramref name="down"/>) or release of the pointer at a position, in the order
    /// they happened. A repeat of the last state is ignored; past 16 waiting edges the newest press
    /// and release cancel out rather than pile up.
    /// </summary>
    public void QueuePointer(bool down, Vector2 position)
    {
        bool last = _edgeCount > 0 ? _edges[(_edgeHead + _edgeCount - 1) % MaxEdges].down : pointerHeld;
        if (down == last) return;
        if (_edgeCount == MaxEdges) { _edgeCount--; return; }
        _edges[(_edgeHead + _edgeCount) % MaxEdges] = new PointerEdge(down, position);
        _edgeCount++;
    }

    readonly List<NavCommand> _navQueued = new();
    readonly List<NavCommand> _nav = new();

    /// <summary>Focus moves, presses and backs asked for this frame, in order.</summary>
    public IReadOnlyList<NavCommand> navigation => _nav;

    /// <summary>Queues a navigation command; it is seen during the next frame.</summary>
    public void PushNav(NavCommand command) => _navQueued.Add(command);

    internal void BeginFrame()
    {
        _commands.Clear();
        if (_queued.Count > 0) { _commands.AddRange(_queued); _queued.Clear(); }
        _nav.Clear();
        if (_navQueued.Count > 0) { _nav.AddRange(_navQueued); _navQueued.Clear(); }
        if (_edgeCount > 0)
        {
            var e = _edges[_edgeHead];
            _edgeHead = (_edgeHead + 1) % MaxEdges;
            _edgeCount--;
            pointerHeld = e.down;
            pointerPosition = e.position;
        }
        pointerPressedThisFrame = pointerHeld && !_wasDown;
        pointerReleasedThisFrame = !pointerHeld && _wasDown;
        _wasDown = pointerHeld;
    }

}
