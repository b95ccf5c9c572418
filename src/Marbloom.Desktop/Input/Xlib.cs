using System.Runtime.InteropServices;

namespace Marbloom.Desktop.Input;

/// <summary>
/// The calls of the X client library that every connection of the host's own needs (Raylib keeps a connection of its
/// own that these never touch): opening and closing one, its root window, and reading its events.
/// </summary>
internal static unsafe partial class Xlib
{
    public const string LIBRARY = "libX11.so.6";

    [LibraryImport(LIBRARY, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(LIBRARY)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(LIBRARY)]
    public static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(LIBRARY)]
    public static partial int XFlush(nint display);

    [LibraryImport(LIBRARY)]
    public static partial int XPending(nint display);

    [LibraryImport(LIBRARY)]
    public static partial int XNextEvent(nint display, byte* xEvent);
}
