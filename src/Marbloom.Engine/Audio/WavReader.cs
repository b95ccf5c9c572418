/*
 * Turns the bytes of a WAV file into an AudioClip, which AudioAssets.LoadAudioClip then caches.
 * Read checks the header and walks the chunks in file order: ReadFormat supplies channel count and
 * sample rate, and the first data chunk goes to Samples and ends the walk. The format must
 * therefore come before the data, and whatever follows the data is not looked at. Unusable input
 * ends in an InvalidDataException, which LoadAudioClip rewraps with the file's path.
 */
using System.Buffers.Binary;

namespace Marbloom.Engine.Audio;

/// <summary>Reads RIFF WAVE data holding 16-bit PCM; other chunks (lists, cue points) are skipped.</summary>
internal static class WavReader
{
    private const int PCM = 1;
    private const int EXTENSIBLE = 0xFFFE;
    /// <summary>
    /// A four-byte id, then a four-byte little-endian size that does not count these eight bytes.
    /// </summary>
    private const int CHUNK_HEADER = 8;

    /// <exception cref="InvalidDataException">The data is not a 16-bit PCM WAVE; the message says what is wrong.</exception>
    public static AudioClip Read(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("no RIFF WAVE header");

        // Zero means that no format chunk has been read yet; ReadFormat rejects a count of zero,
        // so the two cannot be confused.
        var channels = 0;
        var sampleRate = 0;
        var offset = 12;
        while (offset + CHUNK_HEADER <= data.Length)
        {
            var id = data.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            var body = offset + CHUNK_HEADER;
            // Compared unsigned, so a size above int.MaxValue fails here and the casts to int
            // below lose nothing.
            if (size > (uint)(data.Length - body))
                throw new InvalidDataException($"the \"{System.Text.Encoding.ASCII.GetString(id)}\" chunk runs past the end of the file");
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
                (channels, sampleRate) = ReadFormat(chunk);
            else if (id.SequenceEqual("data"u8))
                return channels == 0 ? throw new InvalidDataException("the sample data comes before the format") : Samples(name, sampleRate, channels, chunk);

            // Chunks are padded to an even length.
            offset = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException("no sample data");
    }

    private static (int Channels, int SampleRate) ReadFormat(ReadOnlySpan<byte> chunk)
    {
        // The last field read from the basic format, the bits per sample, takes bytes 14 and 15.
        if (chunk.Length < 16)
            throw new InvalidDataException("the format chunk is too short");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);

        // An extensible format names its real one in the first two bytes of the sub-format.
        if (format == EXTENSIBLE && chunk.Length >= 26)
            format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        if (format != PCM)
            throw new InvalidDataException($"format {format} is not PCM");
        if (bits != 16)
            throw new InvalidDataException($"{bits}-bit samples; only 16-bit ones are read");
        // The rate is read as signed, so one above int.MaxValue turns up negative and is refused
        // here.
        if (channels <= 0 || sampleRate <= 0)
            throw new InvalidDataException($"{channels} channels at {sampleRate} Hz");
        return (channels, sampleRate);
    }

    /// <summary>
    /// With 11 bytes of stereo, 11 / 2 gives 5 samples and 5 / 2 * 2 gives 4, so two whole frames
    /// are kept. AudioClip's constructor throws on a count that is not a multiple of the channels.
    /// </summary>
    private static AudioClip Samples(string name, int sampleRate, int channels, ReadOnlySpan<byte> chunk)
    {
        // A partial frame at the end is dropped.
        var count = chunk.Length / 2 / channels * channels;
        var samples = new short[count];
        for (var i = 0; i < count; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2));
        return new AudioClip(name, sampleRate, channels, samples);
    }
}
