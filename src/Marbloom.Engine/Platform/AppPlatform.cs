namespace Marbloom.Engine.Platform;

/// <summary>Application-wide switches and notifications that the host honours.</summary>
public sealed class AppPlatform
{
    internal AppPlatform(bool isDevelopmentBuild) => IsDevelopmentBuild = isDevelopmentBuild;

    /// <summary>Frames per second the host aims for; 0 or less lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>When false only one touch at a time reaches the game.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public bool IsDevelopmentBuild { get; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with true when the application gains focus and false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Called by the host when its window gains or loses focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
            return;
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }
}
