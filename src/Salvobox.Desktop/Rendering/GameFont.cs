using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// The game's one font, rasterised once at a large size and scaled down with mipmaps, so labels stay smooth
/// at any window size. Text is handed to raylib through a reused UTF-8 buffer: drawing allocates nothing.
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    /// <summary>Rasterised size in pixels; every drawn size is a scaled copy.</summary>
    public const int BaseSize = 96;

    private Font font;
    private byte[] utf8 = new byte[256];

    private GameFont(Font font)
    {
        this.font = font;
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");

    /// <summary>Loads the font; throws <see cref="FileNotFoundException"/> with a plain message when it is missing.</summary>
    public static GameFont Load(string path) => From(FontAtlas.Begin(path));

    /// <summary>
    /// The font from its atlas, begun earlier (<see cref="FontAtlas.Begin"/>): waits for it if need be and makes
    /// it a texture. Needs the window.
    /// </summary>
    public static GameFont From(FontAtlas atlas)
    {
        var font = atlas.Take(out var image);
        bool alphaOnly = image.Format == PixelFormat.UncompressedGrayscale;
        if (alphaOnly && !TextureSwizzle.Available)
        {
            // No way to read the one byte as white's alpha here: back to raylib's two bytes a pixel.
            WidenToGrayAlpha(ref image);
            alphaOnly = false;
        }

        font.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            throw new FileNotFoundException("The font could not be made a texture.");
        }

        if (alphaOnly)
        {
            // White, with the one byte as alpha: what raylib's two-byte atlas gives (white and coverage).
            TextureSwizzle.WhiteWithRedAsAlpha(font.Texture.Id);
        }

        Raylib.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return new GameFont(font);
    }

    /// <summary>An alpha-only atlas (<see cref="FontAtlas"/>) made two bytes a pixel again, white and the alpha.</summary>
    private static void WidenToGrayAlpha(ref Image image)
    {
        long pixels = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < image.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            pixels += (long)w * h;
        }

        var alpha = (byte*)image.Data;
        var pairs = (byte*)Raylib.MemAlloc((uint)(pixels * 2));
        for (long i = 0; i < pixels; i++)
        {
            pairs[i * 2] = 255;
            pairs[i * 2 + 1] = alpha[i];
        }

        Raylib.MemFree(image.Data);
        image.Data = pairs;
        image.Format = PixelFormat.UncompressedGrayAlpha;
    }

    /// <summary>
    /// The digits' widest advance and tallest ink at a size, read from the font file without a window: what
    /// the printed numbers' layout assumes of the font.
    /// </summary>
    public static (float Advance, float InkHeight) ReadDigitMetrics(string path, int size)
    {
        byte[] data = File.ReadAllBytes(path);
        int[] digits = [.. Enumerable.Range('0', 10)];
        fixed (byte* file = data)
        fixed (int* codepoints = digits)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, size, codepoints, digits.Length, FontType.Default);
            if (glyphs == null)
            {
                throw new FileNotFoundException($"The font {path} could not be read.", path);
            }

            float advance = 0f, height = 0f;
            for (int i = 0; i < digits.Length; i++)
            {
                advance = MathF.Max(advance, glyphs[i].AdvanceX);
                height = MathF.Max(height, glyphs[i].Image.Height);
            }

            Raylib.UnloadFontData(glyphs, digits.Length);
            return (advance, height);
        }
    }

    /// <summary>The extra space between letters at a size, in pixels.</summary>
    public static float Spacing(float size) => size / 48f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        fixed (byte* p = Encode(text))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
        }
    }

    /// <summary>Draws one line with its top left at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, RlColor color)
    {
        fixed (byte* p = Encode(text))
        {
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), color);
        }
    }

    /// <summary>
    /// Draws one line with a thin dark rim around the letters, for text over the busy 3D scene.
    /// </summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 position, float size, RlColor color, RlColor rim)
    {
        fixed (byte* p = Encode(text))
        {
            float spacing = Spacing(size);
            float d = MathF.Max(1f, size * 0.05f);
            var s = (sbyte*)p;
            Raylib.DrawTextEx(font, s, position + new Vector2(-d, -d), size, spacing, rim);
            Raylib.DrawTextEx(font, s, position + new Vector2(d, -d), size, spacing, rim);
            Raylib.DrawTextEx(font, s, position + new Vector2(-d, d), size, spacing, rim);
            Raylib.DrawTextEx(font, s, position + new Vector2(d, d), size, spacing, rim);
            Raylib.DrawTextEx(font, s, position, size, spacing, color);
        }
    }

    /// <summary>
    /// Prints one line lying on a horizontal plane of the engine's world, centred on its letters' ink at
    /// <paramref name="centre"/> (x mirrored into raylib's space), letters upright towards +z; size in world
    /// units, its height stretched by <paramref name="stretch"/>. Call inside a 3D mode; the quads join
    /// raylib's batch, one texture for every number.
    /// </summary>
    public void PrintFlat(ReadOnlySpan<char> text, Vector3 centre, float size, float stretch, RlColor color)
    {
        float scale = size / font.BaseSize;
        float spacing = Spacing(size);
        float width = 0f, inkTop = float.MaxValue, inkBottom = float.MinValue;
        for (int i = 0; i < text.Length; i++)
        {
            int index = Raylib.GetGlyphIndex(font, text[i]);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            width += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + (i + 1 < text.Length ? spacing : 0f);
            inkTop = MathF.Min(inkTop, glyph.OffsetY * scale);
            inkBottom = MathF.Max(inkBottom, (glyph.OffsetY + rec.Height) * scale);
        }

        // Text space runs right and down from the line's top left; the world's +x is the screen's right, +z its far side.
        float left = centre.X - width / 2f;
        float top = centre.Z + (inkTop + inkBottom) / 2f * stretch;
        float pad = font.GlyphPadding;
        float textureWidth = font.Texture.Width, textureHeight = font.Texture.Height;
        float pen = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int index = Raylib.GetGlyphIndex(font, text[i]);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            float x0 = left + pen + (glyph.OffsetX - pad) * scale;
            float x1 = x0 + (rec.Width + 2f * pad) * scale;
            float z0 = top - (glyph.OffsetY - pad) * scale * stretch;
            float z1 = z0 - (rec.Height + 2f * pad) * scale * stretch;
            float u0 = (rec.X - pad) / textureWidth, u1 = (rec.X + rec.Width + pad) / textureWidth;
            float v0 = (rec.Y - pad) / textureHeight, v1 = (rec.Y + rec.Height + pad) / textureHeight;
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.Normal3f(0f, 1f, 0f);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex3f(-x0, centre.Y, z0);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex3f(-x0, centre.Y, z1);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex3f(-x1, centre.Y, z1);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex3f(-x1, centre.Y, z0);
            Rlgl.End();
            pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
    }

    /// <summary>The font's own texture, which every printed number is drawn from.</summary>
    public uint TextureId => font.Texture.Id;

    public void Dispose() => Raylib.UnloadFont(font);

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > utf8.Length)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }

        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    /// <summary>Printable ASCII and Latin-1, the common typographic marks and a few symbols.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        for (int c = 0x2010; c <= 0x2027; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[]
        {
            0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E,
            0x25A0, 0x25A5, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x25E2, 0x25E3, 0x25E4, 0x25E5, 0x2739, 0x2B22, 0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x2713, 0x2714, 0x2715, 0x2716,
        });
        return list.ToArray();
    }
}
