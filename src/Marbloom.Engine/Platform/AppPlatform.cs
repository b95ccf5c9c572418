using Marbloom.Engine.Diagnostics;

namespace Marbloom.Engine.Platform;

/// <summary>Application-wide switches and notifications that the host honours.</summary>
public sealed class AppPlatform
{
    private const int LOGGED_ADDRESS_LIMIT = 300;

    private readonly Log _log;

    internal AppPlatform(bool isDevelopmentBuild, Log log, IUrlOpener? urlOpener)
    {
        IsDevelopmentBuild = isDevelopmentBuild;
        _log = log;
        UrlOpener = urlOpener;
    }

    /// <summary>Frames per second the host aims for; 0 or less lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>When false only one touch at a time reaches the game.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public bool IsDevelopmentBuild { get; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with true when the application gains focus and false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>True once the game has asked to quit; the host leaves after the frame under way.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Raised when the player presses the back key (Escape on the desktop) while no on-screen keyboard is open. While
    /// nothing listens the back key quits; a listener decides, and calls <see cref="Quit"/> where it should still quit.
    /// </summary>
    public event Action? BackPressed;

    /// <summary>What opens web addresses; null where the platform has none, and nothing is opened.</summary>
    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>
    /// Opens an absolute http or https address with the platform's opener. Anything else is refused, and a refusal or a
    /// failure of the opener is logged; the game goes on either way.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!WebAddressCheck.TryAccept(url, out var address, out var refusal))
        {
            var shown = url is null ? string.Empty : url.Length <= LOGGED_ADDRESS_LIMIT ? url : url[..LOGGED_ADDRESS_LIMIT] + "…";
            _log.Warning($"Not opening \"{shown}\": {refusal}");
            return false;
        }

        if (UrlOpener is null)
        {
            _log.Warning($"Not opening {address.AbsoluteUri}: this platform has no way to open addresses");
            return false;
        }

        if (!UrlOpener.TryOpen(address, out var failure))
        {
            _log.Warning($"Could not open {address.AbsoluteUri}: {failure}");
            return false;
        }

        _log.Message("Opened " + address.AbsoluteUri);
        return true;
    }

    /// <summary>Called by the host when its window gains or loses focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
            return;
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }

    /// <summary>Called by the host for the back key: to whatever listens, else a quit.</summary>
    public void PressBack()
    {
        if (BackPressed is { } listeners)
            listeners();
        else
            Quit();
    }

    /// <summary>Asks the host to leave after this frame, as closing the window does.</summary>
    public void Quit() => QuitRequested = true;
}
