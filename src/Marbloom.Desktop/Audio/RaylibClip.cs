using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Marbloom.Engine.Audio;
using Raylib_cs;

namespace Marbloom.Desktop.Audio;

/// <summary>
/// A clip's samples held by the audio device as one sound, which the voices share through aliases, and on demand as a
/// WAV file in native memory for the music streams that loop it.
/// </summary>
internal sealed unsafe class RaylibClip : IDisposable
{
    private const int WAV_HEADER_SIZE = 44;
    private const int BITS_PER_SAMPLE = 16;

    private readonly AudioClip _clip;
    private byte* _wavFile;
    private int _wavFileSize;

    public RaylibClip(AudioClip clip)
    {
        _clip = clip;
        fixed (short* samples = clip.Samples)
        {
            // The sound takes a copy of the samples, so they need to stay put only for this call.
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = BITS_PER_SAMPLE,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            Sound = Raylib.LoadSoundFromWave(wave);
        }
    }

    public Sound Sound { get; }

    /// <summary>A music stream that loops the clip seamlessly; the stream reads the file for as long as it plays.</summary>
    public Music LoadLoopingStream()
    {
        if (_wavFile is null)
            WriteWavFile();
        fixed (byte* fileType = ".wav\0"u8)
        {
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, _wavFile, _wavFileSize);
            music.Looping = true;
            return music;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadSound(Sound);
        NativeMemory.Free(_wavFile);
        _wavFile = null;
    }

    private void WriteWavFile()
    {
        var dataSize = _clip.Samples.Length * sizeof(short);
        _wavFileSize = WAV_HEADER_SIZE + dataSize;
        _wavFile = (byte*)NativeMemory.Alloc((nuint)_wavFileSize);
        var file = new Span<byte>(_wavFile, _wavFileSize);
        var blockAlign = _clip.Channels * sizeof(short);
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file[4..], _wavFileSize - 8);
        "WAVEfmt "u8.CopyTo(file[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(file[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(file[22..], (short)_clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(file[24..], _clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(file[28..], _clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(file[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(file[34..], BITS_PER_SAMPLE);
        "data"u8.CopyTo(file[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[40..], dataSize);
        var samples = file[WAV_HEADER_SIZE..];
        for (var i = 0; i < _clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(samples[(i * 2)..], _clip.Samples[i]);
    }
}
