using System.Runtime.CompilerServices;
using Marbloom.Engine.Text;
using Raylib_cs;
using EngineTexture = Marbloom.Engine.Rendering.Texture2D;
using Sprite = Marbloom.Engine.Rendering.Sprite;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// GPU textures for sprites' textures (uploaded once, on the main thread where the frame is drawn) and for glyph atlas pages (uploaded again only when a page's version moves).
/// The pixels of an upload are staged in one buffer kept for the store's life: a texture first drawn in a steady frame
/// (a promoted app's icon, a country's flag) then allocates nothing once the buffer has reached the size it needs.
/// </summary>
internal sealed unsafe class TextureStore : IDisposable
{
    private readonly Dictionary<GlyphAtlasPage, (Texture2D Texture, int Version)> _pages = [];
    // A sprite texture's slot is its place here, counted from 1. Room for more textures than a scene holds, so a first
    // draw in a steady frame does not grow the list.
    private readonly List<Texture2D> _spriteTextures = new(256);
    private byte[] _staging = [];
    private Texture2D? _fadeRamp;

    /// <summary>
    /// Two white texels, clear then solid, filtered between them and clamped beyond: strokes take their edge fade from it.
    /// </summary>
    public Texture2D FadeRamp
    {
        get
        {
            if (_fadeRamp is { } ramp)
                return ramp;
            var pixels = stackalloc byte[] { 255, 255, 255, 0, 255, 255, 255, 255 };
            ramp = Upload(pixels, 2, 1);
            Raylib.SetTextureWrap(ramp, TextureWrap.Clamp);
            _fadeRamp = ramp;
            return ramp;
        }
    }

    public Texture2D For(Sprite sprite) => For(sprite.Texture);

    // The lookups run for every sprite and glyph drawn; the uploads they fall back to are kept out of them, so the
    // runtime's profiling of the hot lookups does not land in the rare frame that first takes an upload path.
    public Texture2D For(EngineTexture source) => source.RendererSlot > 0 ? _spriteTextures[source.RendererSlot - 1] : Load(source);

    public Texture2D For(GlyphAtlasPage page) =>
        _pages.TryGetValue(page, out var entry) && entry.Version == page.Version ? entry.Texture : Refresh(page);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Texture2D Load(EngineTexture source)
    {
        Texture2D texture;
        // Sprites are often drawn far below their size (beads along a thread, particles, icons), where plain filtering shimmers.
        if (source.MipChain)
        {
            var chain = Staging(MipChain.Size(source.Width, source.Height));
            MipChain.Build(source.Pixels, source.Width, source.Height, chain);
            fixed (byte* levels = chain)
                texture = Upload(levels, source.Width, source.Height, MipChain.LevelCount(source.Width, source.Height));
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            fixed (byte* pixels = source.Pixels)
                texture = Upload(pixels, source.Width, source.Height);
        }

        _spriteTextures.Add(texture);
        source.RendererSlot = _spriteTextures.Count;
        return texture;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Texture2D Refresh(GlyphAtlasPage page)
    {
        if (_pages.TryGetValue(page, out var entry))
        {
            // Glyphs are only ever added, so what the texture holds stays right and only the new glyphs' bounds go up.
            var changed = page.ChangedSince(entry.Version);
            var rgba = Expand(page, changed);
            fixed (byte* pixels = rgba)
                Raylib.UpdateTextureRec(entry.Texture, new Rectangle(changed.X, changed.Y, changed.Width, changed.Height), pixels);
        }
        else
        {
            var rgba = Expand(page, new AtlasRect(0, 0, page.Width, page.Height));
            fixed (byte* pixels = rgba)
                entry.Texture = Upload(pixels, page.Width, page.Height);
        }

        _pages[page] = (entry.Texture, page.Version);
        return entry.Texture;
    }

    /// <summary>Copies RGBA pixels into a new texture; the pixels stay ours, so the image is never unloaded by Raylib.</summary>
    private static Texture2D Upload(byte* pixels, int width, int height, int levels = 1)
    {
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// The pixels of <paramref name="area"/>, row by row: glyph pages hold coverage only; white with that coverage as
    /// alpha lets a tint give the colour.
    /// </summary>
    private byte[] Expand(GlyphAtlasPage page, AtlasRect area)
    {
        var alpha = page.Pixels;
        var rgba = Staging(area.Width * area.Height * 4);
        var o = 0;
        for (var row = area.Y; row < area.Y + area.Height; row++)
        {
            var line = alpha.Slice((row * page.Width) + area.X, area.Width);
            for (var i = 0; i < line.Length; i++)
            {
                rgba[o] = 255;
                rgba[o + 1] = 255;
                rgba[o + 2] = 255;
                rgba[o + 3] = line[i];
                o += 4;
            }
        }

        return rgba;
    }

    /// <summary>The staging buffer, grown to at least <paramref name="size"/> bytes; what it held before is not kept.</summary>
    private byte[] Staging(int size)
    {
        if (_staging.Length < size)
            _staging = new byte[size];
        return _staging;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _pages.Values)
            Raylib.UnloadTexture(texture);
        foreach (var texture in _spriteTextures)
            Raylib.UnloadTexture(texture);
        if (_fadeRamp is { } ramp)
            Raylib.UnloadTexture(ramp);
        _fadeRamp = null;
        _pages.Clear();
        _spriteTextures.Clear();
    }
}
