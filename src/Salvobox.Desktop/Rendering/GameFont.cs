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
    public static GameFont Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The font {path} is missing from the installation.", path);
        }

        int[] codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            throw new FileNotFoundException($"The font {path} could not be read.", path);
        }

        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return new GameFont(font);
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
    private static int[] Codepoints()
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
