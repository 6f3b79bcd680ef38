using System.Numerics;
using Raylib_cs;

namespace Salvobox.Desktop;

/// <summary>
/// The game's icon, painted on the CPU so that it exists before a window does (the publish script writes it
/// as the Linux desktop icon): a dark rounded square with three numbered-block colours at the far end, a
/// ball at the near end and its dotted aim between them.
/// </summary>
internal static unsafe class WindowIcon
{
    public const int Size = 128;

    private static readonly Color Night = new(24, 28, 44, 255);
    private static readonly Color Box = new(52, 60, 92, 255);
    private static readonly Color[] Blocks = [new(255, 138, 61, 255), new(235, 72, 120, 255), new(64, 196, 186, 255)];

    /// <summary>A new RGBA image of the icon; the caller unloads it.</summary>
    public static Image Paint()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        RoundedSquare(&image, 4, Size - 8, 22, Night);
        RoundedSquare(&image, 16, Size - 32, 10, Box);

        // Three blocks side by side near the top, the middle one taller as a stack would be.
        for (int i = 0; i < Blocks.Length; i++)
        {
            int x = 24 + i * 28;
            int top = i == 1 ? 24 : 34;
            Raylib.ImageDrawRectangle(&image, x, top, 24, 58 - top, Blocks[i]);
            Raylib.ImageDrawRectangle(&image, x, top, 24, 5, Lighter(Blocks[i]));
        }

        // The aim: dots from the ball toward the right-hand block.
        var ball = new Vector2(Size / 2f, 100f);
        var target = new Vector2(94f, 62f);
        for (int i = 1; i <= 4; i++)
        {
            var dot = Vector2.Lerp(ball, target, i / 5f);
            Raylib.ImageDrawCircleV(&image, dot, 3, Color.RayWhite);
        }

        Raylib.ImageDrawCircleV(&image, ball, 9, Color.RayWhite);
        return image;
    }

    /// <summary>Writes the icon as a PNG; false when the file could not be written.</summary>
    public static bool Export(string path)
    {
        // The caller reports a failure in its own words.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var image = Paint();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void RoundedSquare(Image* image, int at, int side, int radius, Color color)
    {
        Raylib.ImageDrawRectangle(image, at + radius, at, side - 2 * radius, side, color);
        Raylib.ImageDrawRectangle(image, at, at + radius, side, side - 2 * radius, color);
        int near = at + radius;
        int far = at + side - radius - 1;
        Raylib.ImageDrawCircle(image, near, near, radius, color);
        Raylib.ImageDrawCircle(image, far, near, radius, color);
        Raylib.ImageDrawCircle(image, near, far, radius, color);
        Raylib.ImageDrawCircle(image, far, far, radius, color);
    }

    private static Color Lighter(Color c) =>
        new((byte)Math.Min(255, c.R + 60), (byte)Math.Min(255, c.G + 60), (byte)Math.Min(255, c.B + 60), c.A);
}
