using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Board;

/// <summary>
/// An on/off switch bound to one stored setting: it shows the stored value whenever it is shown, and a tap writes the
/// opposite value and applies it at once, so sounds and music follow without waiting for the next start.
/// </summary>
public sealed class SettingSwitch : Component
{
    public SwitchedSetting Setting;

    /// <summary>The knob, at <see cref="KnobTravel"/> canvas units right of its track's centre when on and as far left when off.</summary>
    public RectTransform? Knob;

    public Image? Track;

    /// <summary>Tints of the track's sprite: its own colours when on, dimmed when off.</summary>
    public Color OnColor = Color.White;

    public Color OffColor = Color.FromHex("#5E5678");

    public float KnobTravel = 24f;

    /// <summary>Played after the change, so turning the sound on is heard and turning it off is not.</summary>
    public string ClickSound = "ButtonClick";

    public bool IsOn => Setting switch
    {
        SwitchedSetting.Sound => Settings.Sound(),
        SwitchedSetting.Music => Settings.Music(),
        _ => Settings.Haptic(),
    };

    public void Toggle()
    {
        var on = !IsOn;
        var sounds = Globals.SoundManager;
        switch (Setting)
        {
            case SwitchedSetting.Sound:
                Settings.SetSound(on);
                // The music needs both switches on; the sound manager checks the sound one itself.
                sounds?.UpdateSound();
                sounds?.PlayMusic(on && Settings.Music());
                break;
            case SwitchedSetting.Music:
                Settings.SetMusic(on);
                sounds?.PlayMusic(on);
                break;
            case SwitchedSetting.Haptic:
                Settings.SetHaptic(on);
                break;
        }

        Show();
        sounds?.Play(ClickSound);
    }

    protected override void OnEnable() => Show();

    private void Show()
    {
        var on = IsOn;
        if (Track is not null)
            Track.Color = on ? OnColor : OffColor;
        if (Knob is not null)
            Knob.AnchoredPosition = new Vector2(on ? KnobTravel : -KnobTravel, Knob.AnchoredPosition.Y);
    }
}
