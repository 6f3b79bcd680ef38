/*
 * Builds the same glyph atlas twice, once through FontAtlas and once through raylib's own calls,
 * then compares layout, glyph rectangles and the coverage in each mipmap level. Both results live
 * in native memory, so the test walks raw pointers and frees both sets in the finally block. Sizes
 * and mipmap counts are compared before the pixels, because the last loop walks both buffers with
 * one shared offset.
 */
using Raylib_cs;
using Salvobox.Desktop.Rendering;

namespace Salvobox.Tests.Desktop;

/// <summary>The font's atlas as the window uploads it, against the atlas raylib makes of the same glyphs (no window needed).</summary>
public unsafe class FontAtlasTests
{
    [Fact]
    public void OneByteAtlas_HoldsTheCoverageOfRaylibsTwoByteAtlas_AtEverySize()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var font = FontAtlas.Begin(GameFont.DefaultPath).Take(out var atlas);
        int[] codepoints = GameFont.Codepoints();
        byte[] file = File.ReadAllBytes(GameFont.DefaultPath);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, GameFont.BaseSize, wanted, codepoints.Length, FontType.Default);
        }

        Rectangle* recs = null;
        // The rectangles can only match when base size, padding and codepoint order are the same
        // on both sides.
        var reference = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, GameFont.BaseSize, FontAtlas.GlyphPadding, 0);
        Raylib.ImageMipmaps(&reference);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, reference.Format);
            Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
            Assert.Equal((reference.Width, reference.Height, reference.Mipmaps), (atlas.Width, atlas.Height, atlas.Mipmaps));
            Assert.True(atlas.Mipmaps > 1, "the atlas has its smaller copies");
            Assert.Equal(codepoints.Length, font.GlyphCount);
            for (int i = 0; i < codepoints.Length; i++)
            {
                Assert.Equal((recs[i].X, recs[i].Y, recs[i].Width, recs[i].Height), (font.Recs[i].X, font.Recs[i].Y, font.Recs[i].Width, font.Recs[i].Height));
            }

            // Level by level: raylib's pairs are white and the coverage; the one byte is that coverage.
            var pairs = (byte*)reference.Data;
            var alpha = (byte*)atlas.Data;
            long at = 0;
            // Levels lie one after another without gaps, each side halved but never below 1: a 512
            // x 256 level is followed by 256 x 128, starting at pixel 131072.
            for (int level = 0, w = atlas.Width, h = atlas.Height; level < atlas.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                long pixels = (long)w * h, notWhite = 0, wrong = 0, covered = 0;
                for (long i = at; i < at + pixels; i++)
                {
                    // The offset counts pixels, not bytes: pixel 10 is byte 10 in the grayscale
                    // atlas but bytes 20 and 21 in raylib's pairs.
                    notWhite += pairs[i * 2] != 255 ? 1 : 0;
                    wrong += alpha[i] != pairs[i * 2 + 1] ? 1 : 0;
                    covered += alpha[i] > 0 ? 1 : 0;
                }

                // Requiring some covered pixels keeps two blank levels from passing as equal.
                Assert.True(notWhite == 0 && wrong == 0 && covered > 0,
                    $"level {level} ({w} x {h}): {notWhite} of raylib's pixels not white, {wrong} coverages differ, {covered} covered");
                at += pixels;
            }
        }
        finally
        {
            Raylib.UnloadImage(reference);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
        }
    }
}
