using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform;

namespace Sinkhole.Desktop.Window;

/// <summary>
/// Fills the engine's input from the mouse (the one touch), the keyboard and gamepad 0: every
/// press and release of the mouse in order, the stick axes, and the interface's navigation
/// (arrows and Tab move the focus, Enter or Space presses, Esc goes back; a gamepad's d-pad, A,
/// and B or Start do the same).
/// </summary>
public static class DesktopInput
{
    public static void Sample(InputState input, int width, int height)
    {
        input.screenSize = new Vector2(width, height);
        var mouse = Raylib.GetMousePosition();
        input.pointerPosition = mouse;
        input.pointerHovering = Raylib.IsCursorOnScreen();
        if (PointerHook.Installed)
        {
            while (PointerHook.TryTake(out var e)) input.QueuePointer(e.down, e.position);
        }
        else
        {
            // raylib's per-frame state: a press and release within one event poll is not seen here
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.QueuePointer(true, mouse);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.QueuePointer(false, mouse);
        }
        input.keyAxes = KeyAxes.From(
            Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
            Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down));
        bool pad = Raylib.IsGamepadAvailable(0);
        input.stickAxes = pad
            ? KeyAxes.FromStick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        Keys(input);
        if (pad) Gamepad(input);
    }

    static bool Typed(KeyboardKey k) => KeyPresses.Typed(k);

    static void Keys(InputState input)
    {
        if (Typed(KeyboardKey.Up)) input.PushNav(NavCommand.Up);
        if (Typed(KeyboardKey.Down)) input.PushNav(NavCommand.Down);
        if (Typed(KeyboardKey.Left)) input.PushNav(NavCommand.Left);
        if (Typed(KeyboardKey.Right)) input.PushNav(NavCommand.Right);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Typed(KeyboardKey.Tab)) input.PushNav(shift ? NavCommand.Previous : NavCommand.Next);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Alt+Enter is the window's fullscreen switch, not a press
        if (!alt && (KeyPresses.Pressed(KeyboardKey.Enter) || KeyPresses.Pressed(KeyboardKey.KpEnter))) input.PushNav(NavCommand.Submit);
        if (KeyPresses.Pressed(KeyboardKey.Space)) input.PushNav(NavCommand.Submit);
        if (KeyPresses.Pressed(KeyboardKey.Escape)) input.PushNav(NavCommand.Cancel);
    }

    static void Gamepad(InputState input)
    {
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp)) input.PushNav(NavCommand.Up);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown)) input.PushNav(NavCommand.Down);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft)) input.PushNav(NavCommand.Left);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight)) input.PushNav(NavCommand.Right);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)) input.PushNav(NavCommand.Submit);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)) input.PushNav(NavCommand.Cancel);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight)) input.PushNav(NavCommand.Cancel);
    }
}
