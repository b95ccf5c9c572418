using System.Runtime.CompilerServices;
using Marbloom.Engine.Content;

namespace Marbloom.Engine.Audio;

/// <summary>Sound files of the resources folder, read once per path and kept for later calls.</summary>
public static class AudioAssets
{
    private static readonly ConditionalWeakTable<Assets, Dictionary<string, AudioClip>> _clips = new();

    /// <summary>A 16-bit PCM WAV file as a clip named after the file without its extension.</summary>
    /// <exception cref="ContentException">The file is not a readable WAV; the message names it.</exception>
    public static AudioClip LoadAudioClip(this Assets assets, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var loaded = _clips.GetValue(assets, static _ => new Dictionary<string, AudioClip>(StringComparer.Ordinal));
        if (loaded.TryGetValue(relativePath, out var cached))
            return cached;
        var full = assets.Resolve(relativePath);
        AudioClip clip;
        try
        {
            clip = WavReader.Read(Path.GetFileNameWithoutExtension(relativePath), File.ReadAllBytes(full));
        }
        catch (InvalidDataException failure)
        {
            throw new ContentException($"{relativePath}: not a readable WAV sound ({failure.Message})", failure);
        }

        loaded[relativePath] = clip;
        return clip;
    }
}
