using Marbloom.Engine.Audio;

namespace Marbloom.Game.Audio;

/// <summary>One authored sound: the name it is played by, its clip and the volume it plays at.</summary>
public sealed class SoundInfo
{
    public string Name = "";

    public AudioClip? AudioClip;

    /// <summary>From 0 to 1; silent until authored.</summary>
    public float Volume;
}
