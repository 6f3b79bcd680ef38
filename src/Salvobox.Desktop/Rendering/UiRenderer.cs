/*
 * Paints a frame of the UI through raylib from rectangles that are already laid out. Draw walks
 * the elements once, works out each one's rectangle and the button it belongs to, and hands its
 * components to a drawing method for their kind. Those methods keep nothing between calls except
 * the screen-sized layer for see-through icons, which is made when first needed and remade when
 * the window's size changes. Draw needs an open window and a frame in progress, and it must not
 * run inside another texture mode, because drawing a see-through icon opens and ends one of its
 * own.
 */
using System.Numerics;
using Raylib_cs;
using Salvobox.Desktop.Ui;
using Salvobox.Engine.Ui;
using Color = Salvobox.Engine.Color;
using Image = Salvobox.Engine.Ui.Image;
using RlColor = Raylib_cs.Color;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// Draws the laid-out UI over the scene, in the engine's order (parents first, the last on top): images as
/// icons or filled shapes, labels, sliders, and the feel of a button under the mouse: brighter when hovered,
/// a little smaller and darker while pressed.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const float HoverBrighten = 0.12f;
    private const float PressDarken = 0.85f;
    /// <summary>
    /// Factor on position and size about the button's centre: a button 100 pixels wide is drawn 94
    /// wide, 3 pixels in from each side.
    /// </summary>
    private const float PressScale = 0.94f;
    private const float LineSpacing = 1.15f;

    private readonly GameFont font;
    /// <summary>
    /// Holds a loaded texture only while hasIconLayer is true; before that it is a default struct
    /// whose size means nothing.
    /// </summary>
    private RenderTexture2D iconLayer;
    private bool hasIconLayer;

    public UiRenderer(GameFont font)
    {
        this.font = font;
    }

    /// <summary>
    /// Also called by DrawTranslucentIcon to drop a layer of the wrong size, so it must leave the
    /// renderer usable. Clearing the flag makes a second call do nothing. The font is left alone.
    /// </summary>
    public void Dispose()
    {
        if (hasIconLayer)
        {
            Raylib.UnloadRenderTexture(iconLayer);
            hasIconLayer = false;
        }
    }

    public void Draw(UiSystem ui)
    {
        var elements = ui.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var owner = e.Owner;
            if (!owner.ActiveInHierarchy)
            {
                continue;
            }

            var rect = ToRectangle(e.Rect);
            var button = owner.GetComponent<Button>();
            // Labels and icons are often children of the button, so the direct parent is asked
            // too. The search stops there: a grandchild of a button does not shrink with it.
            var pressedBy = button ?? owner.Parent?.GetComponent<Button>();
            if (pressedBy is { Pressed: true } && pressedBy.Owner.GetComponent<UiElement>() is { } host)
            {
                // Everything on a pressed button shrinks toward the button's centre together.
                rect = Shrink(rect, host.Rect.Center, PressScale);
            }

            // Components are painted in their order on the owner, so an Image listed before a
            // Label ends up behind the text.
            var components = owner.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case Image image:
                        DrawImage(image, rect, e.Scale, button);
                        break;
                    case Label label:
                        DrawLabel(label, rect, e.Scale);
                        break;
                    case Slider slider:
                        // The slider takes the laid-out rectangle, not the shrunken one, because
                        // the knob's radius and centre are computed from a ScreenRect.
                        DrawSlider(slider, e.Rect);
                        if (slider is { Focused: true, Interactive: true })
                        {
                            // Round the whole track, a pill: the knob at either end sits inside its round end.
                            DrawFocusRing(ui.FocusRing, rect, e.Scale, ImageShape.RoundedRect, 1f);
                        }

                        break;
                    case Backdrop backdrop:
                        DrawBackdrop(backdrop, rect, e.Scale, ui.Area);
                        break;
                }
            }

            // Drawn after the element's own components, so the ring lies over them; elements later
            // in the list can still cover it. Without an Image to follow, the ring takes a rounded
            // rectangle of roundness 0.3.
            if (button is { Focused: true, Interactable: true })
            {
                var face = owner.GetComponent<Image>();
                DrawFocusRing(ui.FocusRing, rect, e.Scale, face?.Shape ?? ImageShape.RoundedRect, face?.Roundness ?? 0.3f);
            }
        }
    }

    /// <summary>Places of the backdrop's glows, as fractions of its rectangle: its centre's x and y.</summary>
    private static readonly Vector2[] GlowPlaces = [new(0.42f, 0.18f), new(0.6f, 0.52f), new(0.4f, 0.86f)];

    private const int FadeSlices = 24;

    /// <summary>
    /// The band beside the column: its gradient, the glows, then slices of ever less opacity past the edge
    /// that faces the column, so the view there blends into the band.
    /// </summary>
    private static void DrawBackdrop(Backdrop backdrop, Rectangle rect, float scale, ScreenRect column)
    {
        if (rect.Width < 1f || rect.Height < 1f)
        {
            return;
        }

        // Alpha is forced to 1 so the band hides the scene behind it; the fading slices below then
        // set their own alpha on these same colours.
        var top = Palette.ToRaylib(backdrop.Top with { A = 1f });
        var bottom = Palette.ToRaylib(backdrop.Bottom with { A = 1f });
        Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), top, bottom);
        var glows = backdrop.Glows;
        float radius = MathF.Min(rect.Width * 0.42f, rect.Height * 0.3f);
        // Stops at the shorter of the two lists, so glows beyond the available places are not
        // drawn.
        for (int i = 0; i < glows.Length && i < GlowPlaces.Length; i++)
        {
            var place = GlowPlaces[i];
            var inner = Palette.ToRaylib(glows[i]);
            // The outer colour is the inner one with no alpha, so a glow thins out without
            // shifting toward another hue.
            Raylib.DrawCircleGradient((int)(rect.X + rect.Width * place.X), (int)(rect.Y + rect.Height * place.Y), radius, inner, inner with { A = 0 });
        }

        // Slices edge to edge on whole pixels, so no seam shows between two of them.
        float fade = backdrop.Fade * scale;
        // The half pixel absorbs rounding in the layout: a band ending at 300.4 beside a column at
        // 300 still counts as left. A left band fades rightward from its right edge, any other
        // leftward from its left edge, hence the negative step.
        bool leftBand = rect.X + rect.Width <= column.X + 0.5f;
        float edge = leftBand ? rect.X + rect.Width : rect.X;
        float step = (leftBand ? fade : -fade) / FadeSlices;
        for (int i = 0; i < FadeSlices; i++)
        {
            // Each slice's end is computed exactly as the next one's start, so they meet. With an
            // edge at 300 and a fade of 60 the step is 2.5, and the borders fall on 300, 302, 305,
            // 308: widths vary by a pixel, but nothing overlaps or gaps.
            int a = (int)MathF.Round(edge + i * step);
            int b = (int)MathF.Round(edge + (i + 1) * step);
            // Integer division by one more than the slice count keeps both ends off the extremes:
            // the first slice gets 255 * 24 / 25 = 244, the last 255 / 25 = 10.
            byte alpha = (byte)(255 * (FadeSlices - i) / (FadeSlices + 1));
            Raylib.DrawRectangleGradientV(Math.Min(a, b), (int)rect.Y, Math.Abs(b - a), (int)MathF.Ceiling(rect.Height), top with { A = alpha }, bottom with { A = alpha });
        }
    }

    /// <summary>Two bands just outside the control, following its shape: bright inside, dark outside.</summary>
    private static void DrawFocusRing(FocusRing ring, Rectangle rect, float scale, ImageShape shape, float roundness)
    {
        float band = MathF.Max(2f, FocusRing.BandWidth * scale);
        float gap = FocusRing.Gap * scale;
        if (shape == ImageShape.Circle)
        {
            var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            float radius = MathF.Min(rect.Width, rect.Height) / 2f + gap;
            // Counted for the outermost radius and shared by both rings, so their common edge has
            // the same corners.
            int segments = Segments(radius + 2f * band);
            Raylib.DrawRing(centre, radius, radius + band, 0f, 360f, segments, Palette.ToRaylib(ring.Bright));
            Raylib.DrawRing(centre, radius + band, radius + 2f * band, 0f, 360f, segments, Palette.ToRaylib(ring.Dark));
            return;
        }

        roundness = Math.Clamp(roundness, 0f, 1f);
        var inner = Grow(rect, gap + band);
        var outer = Grow(rect, gap + 2f * band);
        // Segments counts for a full circle and a corner is a quarter of one. Roundness 1 on a
        // shorter side of 100 gives radius 50, 40 segments, and so 11 for each corner.
        int corner = Segments(roundness * MathF.Min(outer.Width, outer.Height) / 2f) / 4 + 1;
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, corner, band, Palette.ToRaylib(ring.Dark));
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, corner, band, Palette.ToRaylib(ring.Bright));
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private void DrawImage(Image image, Rectangle rect, float scale, Button? button)
    {
        var color = image.Color;
        // Only a button on the image's own element changes its colour; an icon that is a child of
        // the button shrinks but keeps its colour. Pressed is tested first, as a pressed button is
        // usually hovered too.
        if (button != null && button.Interactable)
        {
            if (button.Pressed)
            {
                color = Palette.Darken(color, PressDarken);
            }
            else if (button.Hovered)
            {
                color = Palette.Brighten(color, HoverBrighten);
            }
        }

        // A sprite replaces the shape entirely: Shape, Roundness and Outline are not read for it.
        if (image.Sprite != null)
        {
            if (color.A >= 1f)
            {
                IconPainter.Draw(image.Sprite, rect, Palette.ToRaylib(color));
            }
            else if (color.A > 0f)
            {
                DrawTranslucentIcon(image.Sprite, rect, color);
            }

            return;
        }

        float thickness = MathF.Max(1f, 2f * scale);
        if (image.Shape == ImageShape.Circle)
        {
            var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            float radius = MathF.Min(rect.Width, rect.Height) / 2f;
            int segments = Segments(radius);
            if (color.A > 0f)
            {
                Raylib.DrawCircleSector(centre, radius, 0f, 360f, segments, Palette.ToRaylib(color));
            }

            if (image.Outline is Color outline && outline.A > 0f)
            {
                // The outline grows inward, so the circle keeps its size; the lower bound of 0
                // covers circles smaller than the line is thick.
                Raylib.DrawRing(centre, MathF.Max(0f, radius - thickness), radius, 0f, 360f, segments, Palette.ToRaylib(outline));
            }

            return;
        }

        float roundness = Math.Clamp(image.Roundness, 0f, 1f);
        int corner = Segments(roundness * MathF.Min(rect.Width, rect.Height) / 2f) / 4 + 1;
        if (color.A > 0f)
        {
            if (roundness > 0f)
            {
                Raylib.DrawRectangleRounded(rect, roundness, corner, Palette.ToRaylib(color));
            }
            else
            {
                Raylib.DrawRectangleRec(rect, Palette.ToRaylib(color));
            }
        }

        // Independent of the fill, so a fully transparent image can still show as a bare outline.
        if (image.Outline is Color line && line.A > 0f)
        {
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, corner, thickness, Palette.ToRaylib(line));
        }
    }

    /// <summary>
    /// An icon's parts overlap, so see-through icons are painted opaque on a layer first and the layer is
    /// laid over the screen with the icon's alpha: no darker seams where the parts meet.
    /// </summary>
    private void DrawTranslucentIcon(string sprite, Rectangle rect, Color color)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        // The layer matches the screen's size so that icons can be painted at their screen
        // coordinates. The flag is tested first because the texture's size is meaningless until
        // one is loaded.
        if (!hasIconLayer || iconLayer.Texture.Width != width || iconLayer.Texture.Height != height)
        {
            Dispose();
            iconLayer = Raylib.LoadRenderTexture(width, height);
            hasIconLayer = true;
        }

        Raylib.BeginTextureMode(iconLayer);
        // The layer is reused by every see-through icon, so what the previous one left must be
        // wiped to transparent.
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        IconPainter.Draw(sprite, rect, Palette.ToRaylib(color with { A = 1f }));
        Raylib.EndTextureMode();

        // Render textures are stored bottom row first: read the rectangle upside down.
        var source = new Rectangle(rect.X, height - rect.Y - rect.Height, rect.Width, -rect.Height);
        // On a screen 600 high, an icon at y 100 and 50 high is read from y 450. The white tint
        // keeps the painted colours and only scales their alpha.
        Raylib.DrawTextureRec(iconLayer.Texture, source, new Vector2(rect.X, rect.Y), new RlColor(255, 255, 255, (int)Palette.ToByte(color.A)));
    }

    private void DrawLabel(Label label, Rectangle rect, float scale)
    {
        var text = label.Text.AsSpan();
        if (text.IsEmpty || label.Color.A <= 0f)
        {
            return;
        }

        float size = label.FontSize * scale;
        if (size < 1f)
        {
            return;
        }

        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                lines++;
            }
        }

        float lineHeight = size * LineSpacing;
        // Centres the whole block, whose height is one size plus a line height for each further
        // line. Two lines of size 20 in a height of 100 start at (100 - 23 - 20) / 2 = 28.5.
        float y = rect.Y + (rect.Height - (lines - 1) * lineHeight - size) / 2f;
        var color = Palette.ToRaylib(label.Color);
        var shadow = new RlColor(0, 0, 0, (int)Palette.ToByte(label.Color.A * 0.45f));
        var shadowOffset = new Vector2(MathF.Max(1f, size * 0.05f));

        var rest = text;
        while (true)
        {
            int end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            // Text with Windows line ends leaves a carriage return here, which would otherwise be
            // measured and drawn.
            if (line.Length > 0 && line[^1] == '\r')
            {
                line = line[..^1];
            }

            // An empty line draws nothing but still moves y down below, so blank lines keep their
            // space.
            if (!line.IsEmpty)
            {
                float width = font.Measure(line, size).X;
                float x = label.Align switch
                {
                    TextAlign.Left => rect.X,
                    TextAlign.Right => rect.X + rect.Width - width,
                    _ => rect.X + (rect.Width - width) / 2f,
                };
                // Whole pixels keep the glyphs sharp. Only the drawn position is rounded; y itself
                // keeps its fraction, so rounding does not add up over many lines.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                if (label.Shadow)
                {
                    font.Draw(line, at + shadowOffset, size, shadow);
                }

                font.Draw(line, at, size, color);
            }

            if (end < 0)
            {
                break;
            }

            rest = rest[(end + 1)..];
            y += lineHeight;
        }
    }

    private static void DrawSlider(Slider slider, ScreenRect area)
    {
        var rect = ToRectangle(area);
        // A square area counts as horizontal. An upright slider never takes the gauge branch, even
        // with Indicator set.
        bool across = rect.Width >= rect.Height;
        if (slider.Indicator && across)
        {
            // A gauge, not a control: a hairline and a slim mark, with no knob to grab.
            float line = MathF.Max(1f, rect.Height * 0.14f);
            var hair = new Rectangle(rect.X, rect.Y + (rect.Height - line) / 2f, rect.Width, line);
            Raylib.DrawRectangleRec(hair, Palette.ToRaylib(slider.Track));
            float mark = MathF.Max(2f, rect.Height * 0.3f);
            // The mark travels the width less its own, so it stays inside for fractions 0 to 1: at
            // width 200 and height 10 the mark is 3 wide and x runs from 0 to 197.
            float x = rect.X + (rect.Width - mark) * slider.Fraction;
            Raylib.DrawRectangleRounded(new Rectangle(x, rect.Y, mark, rect.Height), 1f, 4, Palette.ToRaylib(slider.Knob));
            return;
        }

        float thickness = (across ? rect.Height : rect.Width) * 0.35f;
        float knob = Slider.KnobRadius(area);
        var centre = slider.KnobCentre(area);
        var track = across
            ? new Rectangle(rect.X, rect.Y + (rect.Height - thickness) / 2f, rect.Width, thickness)
            : new Rectangle(rect.X + (rect.Width - thickness) / 2f, rect.Y, thickness, rect.Height);
        Raylib.DrawRectangleRounded(track, 1f, 6, Palette.ToRaylib(slider.Track));
        // Painted between track and knob, so the knob covers the fill's end. Screen y grows
        // downward, so an upright fill starts at the knob and its height reaches the track's
        // bottom.
        if (slider.Fill is { } fill)
        {
            // The filled part runs from the slider's start (left, or bottom when upright) to the knob.
            var filled = across
                ? track with { Width = centre.X - track.X }
                : track with { Y = centre.Y, Height = track.Y + track.Height - centre.Y };
            Raylib.DrawRectangleRounded(filled, 1f, 6, Palette.ToRaylib(fill));
        }

        var knobColor = slider.Dragging ? Palette.Brighten(slider.Knob, HoverBrighten) : slider.Knob;
        Raylib.DrawCircleSector(centre, knob, 0f, 360f, Segments(knob), Palette.ToRaylib(knobColor));
    }

    private static Rectangle ToRectangle(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Scales about a centre that may lie outside the rectangle, so parts of a button keep their
    /// arrangement: with centre x 100, a part at x 120 and 20 wide moves to 118.8 and becomes 18.8
    /// wide.
    /// </summary>
    private static Rectangle Shrink(Rectangle r, Vector2 centre, float k) =>
        new(centre.X + (r.X - centre.X) * k, centre.Y + (r.Y - centre.Y) * k, r.Width * k, r.Height * k);

    /// <summary>Enough segments for a smooth edge at this radius in pixels, and no more.</summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 12, 64);
}
