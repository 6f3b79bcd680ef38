using System.Numerics;
using Raylib_cs;

namespace Salvobox.Desktop.Ui;

/// <summary>
/// Flat vector icons drawn with raylib's 2D shapes. Each icon is laid out in a square from -1 to 1
/// (y pointing down) that is scaled to the largest square centred in the given bounds. Parts of an icon
/// may overlap, so a translucent colour shows darker seams; draw translucent icons into a render texture
/// instead. The strokes of each icon are its recipe in <see cref="IconRecipes"/>.
/// </summary>
public static class IconPainter
{
    /// <summary>Every icon name that <see cref="Draw"/> knows.</summary>
    public static IReadOnlyCollection<string> Names => (IReadOnlyCollection<string>)IconRecipes.Table.Keys;

    /// <summary>
    /// Draws the named icon centred in <paramref name="bounds"/> in one colour. Unknown names and
    /// empty bounds draw nothing. Does not allocate.
    /// </summary>
    public static void Draw(string sprite, Rectangle bounds, Color color)
    {
        if (sprite is null || !(bounds.Width > 0) || !(bounds.Height > 0) || !IconRecipes.Table.TryGetValue(sprite, out var recipe))
        {
            return;
        }

        recipe(new IconPen(
            new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2),
            MathF.Min(bounds.Width, bounds.Height) / 2,
            color));
    }
}
