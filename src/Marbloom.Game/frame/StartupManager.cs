using Marbloom.Engine.Core;

namespace Marbloom.Game.Frame;

/// <summary>
/// First component of the first scene: fixes the frame rate and the touch mode and makes sure every setting exists
/// before anything reads one.
/// </summary>
public sealed class StartupManager : Component
{
    public const int TARGET_FRAME_RATE = 60;

    protected override void OnCreate()
    {
        Runtime.Application.TargetFrameRate = TARGET_FRAME_RATE;
        Runtime.Application.MultiTouchEnabled = false;
        Settings.CreateFiles();
    }
}
