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
        StartupTrace.Mark("font atlas made");
        return new Packed((nint)glyphs, (nint)recs, codepoints.Length, atlas);
    }

    private readonly record struct Packed(nint Glyphs, nint Recs, int Count, Image Atlas);
}
