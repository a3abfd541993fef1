using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform;

namespace Sinkhole.Desktop.Window;

/// <summary>Fills the engine's input from the mouse (the one touch), the keyboard and gamepad 0.</summary>
public static class DesktopInput
{
    public static void Sample(InputState input, int width, int height)
    {
        input.screenSize = new Vector2(width, height);
        input.pointerPosition = Raylib.GetMousePosition();
        input.pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.keyAxes = KeyAxes.From(
            Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
            Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down));
        input.stickAxes = Raylib.IsGamepadAvailable(0)
            ? KeyAxes.FromStick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
    }
}
