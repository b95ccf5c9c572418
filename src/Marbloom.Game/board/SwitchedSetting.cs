namespace Marbloom.Game.Board;

/// <summary>The stored on/off settings that the settings panel's switches change.</summary>
public enum SwitchedSetting
{
    Sound,
    Music,
    Haptic,
}
