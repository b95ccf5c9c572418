/*
 * Plays the program a player copied from, speaking the X selection protocol directly through Xlib.
 * The constructor starts a background thread and blocks until that thread reports that it owns the
 * clipboard or has failed. The thread alone opens, uses and closes the display connection; other
 * threads reach it only through _stop, _failure, _answered and the _owning event. For each request
 * it stores the text as a property on the asking window, then sends a notification that the
 * property is ready.
 */
using System.Runtime.InteropServices;
using System.Text;
using static Marbloom.Desktop.Input.Xlib;

namespace Marbloom.Desktop.Tests;

/// <summary>
/// Holds a text on an X display's clipboard, as a program the player copied from would: a window of its own owns the
/// CLIPBOARD selection and answers each request for UTF8_STRING or STRING, on a thread of its own, until disposed.
/// </summary>
internal sealed unsafe partial class X11ClipboardOwner : IDisposable
{
    private const string X11 = Marbloom.Desktop.Input.Xlib.LIBRARY;
    private const int SELECTION_REQUEST = 30;
    private const int SELECTION_NOTIFY = 31;
    private const int PROP_MODE_REPLACE = 0;
    /// <summary>
    /// The size of Xlib's XEvent union on 64-bit, 24 longs of 8 bytes. XNextEvent may write a whole
    /// union, so a smaller buffer would be overrun.
    /// </summary>
    private const int EVENT_SIZE = 192;

    // Offsets in the 64-bit layouts of XSelectionRequestEvent and XSelectionEvent.
    private const int REQUEST_REQUESTOR = 40;
    private const int REQUEST_SELECTION = 48;
    private const int REQUEST_TARGET = 56;
    private const int REQUEST_PROPERTY = 64;
    private const int REQUEST_TIME = 72;
    /// <summary>
    /// The request has an owner field before the requestor and the answer has none, so each offset
    /// here is 8 less than its counterpart above: 40 becomes 32.
    /// </summary>
    private const int NOTIFY_REQUESTOR = 32;
    private const int NOTIFY_SELECTION = 40;
    private const int NOTIFY_TARGET = 48;
    private const int NOTIFY_PROPERTY = 56;
    private const int NOTIFY_TIME = 64;

    private readonly byte[] _text;
    private readonly Thread _thread;
    /// <summary>
    /// Set once the attempt to take the clipboard is over, whether it worked or not. _failure is
    /// written before it is set, so the constructor sees it after the wait.
    /// </summary>
    private readonly ManualResetEventSlim _owning = new();
    private volatile bool _stop;
    private string? _failure;
    /// <summary>
    /// Written only by the serving thread, so the plain increment loses no count; volatile lets the
    /// test's thread see it.
    /// </summary>
    private volatile int _answered;

    public X11ClipboardOwner(string display, string text)
    {
        _text = Encoding.UTF8.GetBytes(text);
        _thread = new Thread(() => Serve(display)) { IsBackground = true, Name = "X clipboard owner" };
        _thread.Start();
        // Returning only after ownership is settled lets a test paste at once. A wait that runs
        // out after 10 seconds reports "no answer".
        if (!_owning.Wait(TimeSpan.FromSeconds(10)) || _failure is not null)
            throw new InvalidOperationException("the clipboard could not be taken: " + (_failure ?? "no answer"));
    }

    /// <summary>How many requests for the text were answered.</summary>
    public int Answered => _answered;

    public void Dispose()
    {
        // The flag has to come before the join, since the loop ends only when it sees it.
        _stop = true;
        _thread.Join(TimeSpan.FromSeconds(5));
        _owning.Dispose();
    }

    private void Serve(string name)
    {
        var display = XOpenDisplay(name);
        if (display == 0)
        {
            _failure = "the display " + name + " does not answer";
            _owning.Set();
            return;
        }

        // A 1 x 1 window that is never mapped, so nothing shows; it is there to own the selection
        // and receive requests.
        var window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 1, 1, 0, 0, 0);
        var clipboard = XInternAtom(display, "CLIPBOARD", 0);
        var utf8 = XInternAtom(display, "UTF8_STRING", 0);
        // STRING is an atom predefined by X with a fixed number, so unlike the two above it needs
        // no lookup.
        const nint STRING = 31;
        // Taking a selection reports no success by itself, so the owner is read back. If it is
        // another window, the loop below is skipped and the clean-up still runs.
        XSetSelectionOwner(display, clipboard, window, 0);
        if (XGetSelectionOwner(display, clipboard) != window)
            _failure = "another client kept the selection";
        _owning.Set();
        var xEvent = stackalloc byte[EVENT_SIZE];
        var answer = stackalloc byte[EVENT_SIZE];
        while (!_stop && _failure is null)
        {
            // XNextEvent blocks while the queue is empty, which would keep the thread from seeing
            // _stop; so it is called only when an event is pending.
            if (XPending(display) == 0)
            {
                Thread.Sleep(5);
                continue;
            }

            XNextEvent(display, xEvent);
            // An event's first int is its type. Other kinds are dropped unanswered.
            if (*(int*)xEvent != SELECTION_REQUEST)
                continue;
            var requestor = *(nint*)(xEvent + REQUEST_REQUESTOR);
            var target = *(nint*)(xEvent + REQUEST_TARGET);
            var property = *(nint*)(xEvent + REQUEST_PROPERTY);
            if (target == utf8 || target == STRING)
            {
                // Format 8 makes the elements bytes, so the array length is the element count. The
                // property must be written before the notification, because the requestor reads it
                // on being notified.
                fixed (byte* bytes = _text)
                    XChangeProperty(display, requestor, property, target, 8, PROP_MODE_REPLACE, bytes, _text.Length);
                _answered++;
            }
            else
            {
                // A property of 0 (None) in the answer tells the requestor that this form is
                // refused, for example when it asks for TARGETS. It still gets an answer, so it
                // need not wait for a timeout.
                property = 0;
            }

            // The buffer is reused for each answer, so it is cleared of the previous one before
            // its fields are filled.
            new Span<byte>(answer, EVENT_SIZE).Clear();
            *(int*)answer = SELECTION_NOTIFY;
            *(nint*)(answer + NOTIFY_REQUESTOR) = requestor;
            *(nint*)(answer + NOTIFY_SELECTION) = *(nint*)(xEvent + REQUEST_SELECTION);
            *(nint*)(answer + NOTIFY_TARGET) = target;
            *(nint*)(answer + NOTIFY_PROPERTY) = property;
            *(nint*)(answer + NOTIFY_TIME) = *(nint*)(xEvent + REQUEST_TIME);
            // With an empty event mask, X delivers the event to the client that created the
            // requestor's window, whatever events it selected.
            XSendEvent(display, requestor, 0, 0, answer);
            XFlush(display);
        }

        // Destroying the owner window also gives up the selection, so the text is gone from the
        // clipboard afterwards.
        XDestroyWindow(display, window);
        XCloseDisplay(display);
    }

    [LibraryImport(X11)]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint display, nint window);

    /// <summary>
    /// Serve passes 0 for onlyIfExists, so an atom the display does not know yet is created instead
    /// of coming back as 0.
    /// </summary>
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSetSelectionOwner(nint display, nint selection, nint owner, nint time);

    [LibraryImport(X11)]
    private static partial nint XGetSelectionOwner(nint display, nint selection);

    [LibraryImport(X11)]
    private static partial int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte* data, int elements);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint eventMask, byte* xEvent);



}
