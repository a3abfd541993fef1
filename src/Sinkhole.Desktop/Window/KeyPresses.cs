using Raylib_cs;

namespace Sinkhole.Desktop.Window;

/// <summary>
/// The keys pressed since the last frame, every one of them: raylib's per-frame key state misses a
/// key whose press and release arrive in the same event poll (a quick tap), but its queue of
/// pressed keys keeps each press. Read once a frame, before anything asks.
/// </summary>
static class KeyPresses
{
    static readonly bool[] _pressed = new bool[512];
    static readonly int[] _set = new int[32];
    static int _count;

    public static void Read()
    {
        for (int i = 0; i < _count; i++) _pressed[_set[i]] = false;
        _count = 0;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k < 0 || k >= _pressed.Length || _pressed[k] || _count == _set.Length) continue;
            _pressed[k] = true;
            _set[_count++] = k;
        }
    }

    /// <summary>Pressed since the last frame.</summary>
    public static bool Pressed(KeyboardKey key)
    {
        int k = (int)key;
        return (k >= 0 && k < _pressed.Length && _pressed[k]) || Raylib.IsKeyPressed(key);
    }

    /// <summary>Pressed since the last frame, or held long enough to repeat.</summary>
    public static bool Typed(KeyboardKey key) => Pressed(key) || Raylib.IsKeyPressedRepeat(key);
}
