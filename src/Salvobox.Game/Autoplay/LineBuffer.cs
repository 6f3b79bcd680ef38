using System.Globalization;

namespace Salvobox.Game.Autoplay;

/// <summary>
/// A printed line put together in the caller's span, text and invariant numbers, making nothing: the players
/// print a line every move, in play (an interpolated write with a culture makes a little garbage each time).
/// </summary>
internal ref struct LineBuffer
{
    private readonly Span<char> room;
    private int length;
    private bool fits;

    public LineBuffer(Span<char> room)
    {
        this.room = room;
        fits = true;
    }

    public void Add(ReadOnlySpan<char> text)
    {
        fits = fits && text.TryCopyTo(room[length..]);
        length += fits ? text.Length : 0;
    }

    public void Add<T>(T value, ReadOnlySpan<char> format = default)
        where T : ISpanFormattable
    {
        int written = 0;
        fits = fits && value.TryFormat(room[length..], out written, format, CultureInfo.InvariantCulture);
        length += fits ? written : 0;
    }

    /// <summary>Writes the line if it fitted; false if it did not (nothing is written then).</summary>
    public readonly bool TryWriteLine(TextWriter output)
    {
        if (fits)
        {
            output.WriteLine(room[..length]);
        }

        return fits;
    }
}
