using System.Numerics;
using Marbloom.Engine;
using Raylib_cs;

namespace Marbloom.Desktop.Input;

/// <summary>The mouse as the game's one touch: the left button is the finger, the position is scaled to screen pixels.</summary>
internal static class RaylibPointerFeed
{
    public static void Feed(Runtime runtime)
    {
        var screen = runtime.Screen;
        var toScreen = new Vector2(screen.Width / (float)Raylib.GetScreenWidth(), screen.Height / (float)Raylib.GetScreenHeight());
        runtime.Pointer.Feed(Raylib.GetMousePosition() * toScreen, Raylib.IsMouseButtonDown(MouseButton.Left));
    }
}
