using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace Marbloom.Engine.Text;

/// <summary>
/// The bytes of one .ttf, .otf or .ttc file. The TrueType reader keeps raw pointers into them,
/// so they live on the pinned heap for as long as any face of the file is referenced.
/// </summary>
public sealed class FontFile
{
    private readonly byte[] _data;

    private FontFile(string path, byte[] data)
    {
        Path = path;
        _data = data;
        FaceCount = ReadFaceCount();
        if (FaceCount <= 0)
            throw new InvalidDataException($"{path} is not a TrueType, OpenType or collection font file");
    }

    public string Path { get; }

    /// <summary>1 for a single font, the number of faces for a collection.</summary>
    public int FaceCount { get; }

    public static FontFile Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var stream = File.OpenRead(path);
        var data = GC.AllocateUninitializedArray<byte>(checked((int)stream.Length), pinned: true);
        stream.ReadExactly(data);
        return new FontFile(path, data);
    }

    public FontFace GetFace(int index)
    {
        if (index < 0 || index >= FaceCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Path} has {FaceCount} face(s)");
        return new FontFace(this, index);
    }

    internal unsafe byte* Pointer => (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(_data));

    private unsafe int ReadFaceCount() => _data.Length < 12 ? 0 : StbTrueType.stbtt_GetNumberOfFonts(Pointer);
}
