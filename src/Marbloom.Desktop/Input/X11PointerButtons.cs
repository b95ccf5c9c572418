using System.Runtime.InteropServices;
using static Marbloom.Desktop.Input.Xlib;

namespace Marbloom.Desktop.Input;

/// <summary>
/// The pointer's left button as the X server reports it, press by press. Raylib samples the buttons once a frame, so a
/// press and release that arrive together (a touchpad tap, or xdotool) leave no trace there; the X input extension's raw
/// button events, read on a connection of our own, keep both. Presses outside the window are not ours and are skipped.
/// </summary>
internal sealed unsafe partial class X11PointerButtons : IDisposable
{
    private const string X11 = Xlib.LIBRARY;
    private const string XI = "libXi.so.6";
    private const int GENERIC_EVENT = 35;
    private const int XI_ALL_MASTER_DEVICES = 1;
    private const int XI_RAW_BUTTON_PRESS = 15;
    private const int XI_RAW_BUTTON_RELEASE = 16;
    private const int LEFT_BUTTON = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int COOKIE_EXTENSION = 32;
    private const int COOKIE_EVTYPE = 36;
    private const int COOKIE_DATA = 48;
    private const int RAW_DETAIL = 56;

    /// <summary>The size of Xlib's XEvent union.</summary>
    private const int EVENT_SIZE = 192;

    private readonly nint _display;
    private readonly nint _root;
    private readonly int _opcode;
    private readonly byte* _event;

    private X11PointerButtons(nint display, nint root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
        _event = (byte*)NativeMemory.AllocZeroed(EVENT_SIZE);
    }

    /// <summary>Connects to the display the window is on; null, with the reason, where there is no X server or extension.</summary>
    public static X11PointerButtons? TryOpen(out string? reason)
    {
        reason = null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no X display";
            return null;
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                reason = "the X display does not answer";
                return null;
            }
            int opcode, firstEvent, firstError, major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0 || XIQueryVersion(display, &major, &minor) != 0)
            {
                XCloseDisplay(display);
                reason = "the X server has no input extension 2.2";
                return null;
            }
            var root = XDefaultRootWindow(display);
            var mask = stackalloc byte[3];
            mask[0] = 0;
            mask[1] = 0;
            mask[2] = 0;
            SetBit(mask, XI_RAW_BUTTON_PRESS);
            SetBit(mask, XI_RAW_BUTTON_RELEASE);
            var selection = new XIEventMask { DeviceId = XI_ALL_MASTER_DEVICES, MaskLength = 3, Mask = mask };
            XISelectEvents(display, root, &selection, 1);
            XFlush(display);
            return new X11PointerButtons(display, root, opcode);
        }
        catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X libraries are missing (" + failure.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Adds to <paramref name="edges"/> the presses and releases since the last call; a press counts only with the pointer
    /// inside the window's rectangle (screen pixels of the X screen).
    /// </summary>
    public void Drain(PointerEdges edges, int windowX, int windowY, int width, int height)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != GENERIC_EVENT || *(int*)(_event + COOKIE_EXTENSION) != _opcode || XGetEventData(_display, _event) == 0)
                continue;
            var kind = *(int*)(_event + COOKIE_EVTYPE);
            var button = *(int*)(*(byte**)(_event + COOKIE_DATA) + RAW_DETAIL);
            XFreeEventData(_display, _event);
            if (button != LEFT_BUTTON)
                continue;
            if (kind == XI_RAW_BUTTON_RELEASE)
                edges.Add(false);
            else if (kind == XI_RAW_BUTTON_PRESS && PointerInside(windowX, windowY, width, height))
                edges.Add(true);
        }
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        NativeMemory.Free(_event);
    }

    private bool PointerInside(int windowX, int windowY, int width, int height)
    {
        nint root, child;
        int rootX, rootY, x, y;
        uint buttons;
        if (XQueryPointer(_display, _root, &root, &child, &rootX, &rootY, &x, &y, &buttons) == 0)
            return false;
        return rootX >= windowX && rootX < windowX + width && rootY >= windowY && rootY < windowY + height;
    }

    private static void SetBit(byte* mask, int bit) => mask[bit >> 3] |= (byte)(1 << (bit & 7));

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nint window, nint* root, nint* child, int* rootX, int* rootY, int* x, int* y, uint* buttons);

    [LibraryImport(XI)]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(XI)]
    private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
