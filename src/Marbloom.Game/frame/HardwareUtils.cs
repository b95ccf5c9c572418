using Marbloom.Engine;

namespace Marbloom.Game.Frame;

/// <summary>Screen-shape queries and the kind of build. The game ships as a portrait Android phone build, so the build queries are constants.</summary>
public static class HardwareUtils
{
    public static bool IsLandscape() => false;

    public static bool IsMobile() => true;

    public static bool IsWebBuild() => false;

    public static bool IsStandaloneBuild() => false;

    public static bool IsAndroidBuild() => true;

    public static bool IsIosBuild() => false;

    public static bool IsIPad() => false;

    /// <summary>Screen width over height in pixels.</summary>
    public static float AspectRatio()
    {
        var screen = Runtime.Current.Screen;
        return (float)screen.Width / screen.Height;
    }

    /// <summary>Narrower than 1:2, strictly.</summary>
    public static bool ExtraTallScreen() => AspectRatio() < 0.5f;

    /// <summary>Wider than 0.7 (in single precision), strictly.</summary>
    public static bool ExtraShortScreen() => AspectRatio() > 0.7f;
}
