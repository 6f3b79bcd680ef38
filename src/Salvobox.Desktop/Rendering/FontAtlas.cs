using Raylib_cs;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// The font's glyphs rasterised and packed into one image: all processor work, no window needed, and most of
/// what loading the font costs, with the atlas's smaller copies for drawing it small (mipmaps). It is begun on a
/// worker while the window opens; <see cref="GameFont.From"/> then only uploads the image as a texture.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>Room round each glyph in the atlas, in pixels: raylib's own for its TTF fonts.</summary>
    public const int GlyphPadding = 4;

    private readonly Task<Packed> work;

    private FontAtlas(Task<Packed> work)
    {
        this.work = work;
    }

    /// <summary>Starts rasterising the font at <paramref name="path"/> on a worker.</summary>
    public static FontAtlas Begin(string path) => new(Task.Run(() => Pack(path)));

    /// <summary>
    /// Waits for the atlas and hands over its glyphs (the caller now owns them); throws
    /// <see cref="FileNotFoundException"/> with a plain message when the font is missing or unreadable.
    /// </summary>
    public Font Take(out Image atlas)
    {
        var packed = work.GetAwaiter().GetResult();
        atlas = packed.Atlas;
        return new Font
        {
            BaseSize = GameFont.BaseSize,
            GlyphCount = packed.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)packed.Glyphs,
            Recs = (Rectangle*)packed.Recs,
        };
    }

    private static Packed Pack(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The font {path} is missing from the installation.", path);
        }

        byte[] data = File.ReadAllBytes(path);
        int[] codepoints = GameFont.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, GameFont.BaseSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new FileNotFoundException($"The font {path} could not be read.", path);
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, GameFont.BaseSize, GlyphPadding, 0);
        if (recs == null || atlas.Data == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            throw new FileNotFoundException($"The font {path} could not be read.", path);
        }

        // The smaller copies too: made here they cost a worker a few milliseconds, where a software renderer
        // making them from the texture holds the window's thread for a tenth of a second.
        Raylib.ImageMipmaps(&atlas);
        KeepAlphaOnly(&atlas);
        StartupTrace.Mark("font atlas made");
        return new Packed((nint)glyphs, (nint)recs, codepoints.Length, atlas);
    }

    /// <summary>
    /// raylib's atlas is two bytes a pixel, white in the first and the glyph's coverage in the second, at every
    /// size of it. The texture then keeps only the coverage, one byte a pixel (<see cref="GameFont.From"/>
    /// samples it as white with that alpha, which reads the same as the two-byte texture did): half the
    /// memory for the window's thread to fill, whose first writes to fresh memory were most of the upload's
    /// time. An atlas not all white is left as it is.
    /// </summary>
    private static void KeepAlphaOnly(Image* atlas)
    {
        if (atlas->Format != PixelFormat.UncompressedGrayAlpha)
        {
            return;
        }

        long pixels = 0;
        for (int level = 0, w = atlas->Width, h = atlas->Height; level < atlas->Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            pixels += (long)w * h;
        }

        var pairs = new ReadOnlySpan<byte>(atlas->Data, checked((int)(pixels * 2)));
        for (int i = 0; i < pairs.Length; i += 2)
        {
            if (pairs[i] != 255)
            {
                return;
            }
        }

        var alpha = (byte*)Raylib.MemAlloc((uint)pixels);
        for (long i = 0; i < pixels; i++)
        {
            alpha[i] = pairs[(int)(i * 2 + 1)];
        }

        Raylib.MemFree(atlas->Data);
        atlas->Data = alpha;
        atlas->Format = PixelFormat.UncompressedGrayscale;
    }

    private readonly record struct Packed(nint Glyphs, nint Recs, int Count, Image Atlas);
}
