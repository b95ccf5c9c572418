/*
 * Writes small WAVE files into a temporary content folder and loads them through the runtime's
 * assets, directly or from a scene that names them. The Wav helper assembles each file byte by
 * byte, so a test knows exactly what the loader should read, and the broken cases are cut from or
 * built with the same helper. Faults must surface as a ContentException whose message starts with
 * the content path being loaded.
 */
using System.Buffers.Binary;
using Marbloom.Engine.Audio;
using Marbloom.Engine.Content;

namespace Marbloom.Engine.Tests.Audio;

public sealed class AudioClipLoadingTests : IDisposable
{
    private static readonly short[] _stereoSamples = [0, -1, 32767, -32768, 1000, -1000];

    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, which Dispose
    /// deletes.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("marbloom-sounds-").FullName;
    private readonly Runtime _runtime;

    public AudioClipLoadingTests()
    {
        // Writing a file does not create its folder, so this must exist before the first Write.
        Directory.CreateDirectory(Path.Combine(_content, "sounds"));
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = _content });
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private void Write(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(_content, "sounds", name), bytes);

    [Fact]
    public void A_stereo_file_with_an_odd_sized_chunk_before_its_samples_loads_once_named_after_the_file()
    {
        Write("tone.wav", Wav(channels: 2, sampleRate: 8000, bits: 16, _stereoSamples, extraChunk: true));

        var clip = _runtime.Assets.LoadAudioClip("sounds/tone.wav");

        // Six interleaved samples over two channels make three frames, which last 3/8000 of a
        // second.
        Assert.Equal(("tone", 8000, 2, 3), (clip.Name, clip.SampleRate, clip.Channels, clip.FrameCount));
        Assert.Equal(_stereoSamples, clip.Samples);
        Assert.Equal(3f / 8000f, clip.Length);
        // A second load of the same path must return the same object, not an equal copy.
        Assert.Same(clip, _runtime.Assets.LoadAudioClip("sounds/tone.wav"));
    }

    public static TheoryData<byte[], string> BrokenFiles()
    {
        var good = Wav(1, 8000, 16, [1, 2, 3, 4], extraChunk: false);
        // Drops the last sample while the data chunk still declares 8 bytes, so only 6 are left to
        // read.
        var truncated = good[..^2];
        // The RIFF header (12 bytes) and the format chunk (24) end at byte 36, just before the
        // data chunk. The size field is then set to 28 to match, which leaves the absent samples
        // as the only fault.
        var noData = good[..36];
        BinaryPrimitives.WriteInt32LittleEndian(noData.AsSpan(4), noData.Length - 8);
        return new()
        {
            { "not a sound at all"u8.ToArray(), "no RIFF WAVE header" },
            { Wav(1, 8000, 8, [1, 2], extraChunk: false), "8-bit samples" },
            { truncated, "\"data\" chunk runs past the end" },
            { noData, "no sample data" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_fails_with_an_error_naming_it_and_the_fault(byte[] bytes, string fault)
    {
        Write("broken.wav", bytes);

        var failure = Assert.Throws<ContentException>(() => _runtime.Assets.LoadAudioClip("sounds/broken.wav"));

        Assert.StartsWith("sounds/broken.wav: ", failure.Message, StringComparison.Ordinal);
        Assert.Contains(fault, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_sets_a_clip_field_from_a_path_and_a_missing_file_names_the_scene_and_the_field()
    {
        Write("tone.wav", Wav(1, 60, 16, new short[30], extraChunk: false));
        var loader = new SceneLoader(_runtime);

        var scene = loader.LoadFromText("ok", "scenes/ok.json", """
        { "objects": [ { "name": "Speaker", "components": [ { "type": "AudioSource", "fields": { "Clip": "sounds/tone.wav", "Volume": 0.5 } } ] } ] }
        """);
        var source = scene.RootTransforms[0].SceneObject.GetRequiredComponent<AudioSource>();
        Assert.Equal(("tone", 0.5f), (source.Clip!.Name, source.Volume));
        // Neither the scene nor the test calls Play: the source starts by itself, which needs the
        // clip to be set before it is first enabled.
        Assert.True(source.IsPlaying);

        // The error must start with the scene's path, although the file that is missing is the
        // sound.
        var failure = Assert.Throws<ContentException>(() => loader.LoadFromText("bad", "scenes/bad.json", """
        { "objects": [ { "name": "Speaker", "components": [ { "type": "AudioSource", "fields": { "Clip": "sounds/missing.wav" } } ] } ] }
        """));
        Assert.StartsWith("scenes/bad.json: ", failure.Message, StringComparison.Ordinal);
        Assert.Contains("Clip", failure.Message, StringComparison.Ordinal);
        Assert.Contains("sounds/missing.wav", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>A PCM WAVE file, optionally with a three-byte chunk (padded to four) between the format and the samples.</summary>
    private static byte[] Wav(int channels, int sampleRate, int bits, short[] samples, bool extraChunk)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        var dataSize = samples.Length * bits / 8;
        writer.Write("RIFF"u8);
        // The RIFF size is not known yet; it is filled in below as the whole length less the 8
        // bytes up to and including this field.
        writer.Write(0);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(sampleRate);
        // Bytes per second, then bytes per frame: 8000 Hz, 2 channels and 16 bits give 32000 and
        // 4.
        writer.Write(sampleRate * channels * bits / 8);
        writer.Write((short)(channels * bits / 8));
        writer.Write((short)bits);
        if (extraChunk)
        {
            writer.Write("note"u8);
            // Declares 3 bytes but 4 follow, since RIFF chunks are padded to an even length; a
            // reader that skips only 3 would miss the next chunk's name.
            writer.Write(3);
            writer.Write("abc\0"u8);
        }

        writer.Write("data"u8);
        writer.Write(dataSize);
        foreach (var sample in samples)
        {
            if (bits == 16)
                writer.Write(sample);
            else
                writer.Write((byte)sample);
        }

        writer.Flush();
        var bytes = stream.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
