namespace Salvobox.Engine.Physics;

/// <summary>
/// The walls and blocks standing in the plane of travel, filed under the cells of a fixed grid of unit squares
/// that covers the walls: a shape is under every cell its bounds touch, so a ball's sweep looks only at the
/// cells its path reaches. A shape reaching past the grid is kept on a short list of its own that every sweep
/// reads, so anything anywhere is still met.
/// <para>
/// The cells lie in one flat array, a fixed number of places to a cell, and each place holds the shape's bounds
/// and layer as filed beside the shape: a gathering reads the cells it passes from end to end and goes to a
/// shape only when its bounds meet the box. A shape is filed again whenever its bounds or layer change.
/// </para>
/// </summary>
internal sealed class CellGrid
{
    /// <summary>The most cells the grid holds; a larger area gets larger cells.</summary>
    public const int MaxCells = 4096;

    /// <summary>Places a cell has at first: a crowded cell doubles every cell's places (seldom, never on a board as shipped).</summary>
    public const int FirstPlaces = 32;

    /// <summary>How far a shape's bounds are grown before filing, so one lying on a cell line is under both cells.</summary>
    private const float Margin = 0.01f;

    // The cells of the last world that went on this thread, for the next one to take: every scene's world covers
    // a board of about the same size, and a level's first step would otherwise make them all again.
    [ThreadStatic]
    private static Filing[]? spareCells;

    [ThreadStatic]
    private static int[]? spareCounts;

    // Sized for the shapes a shipped board has past the walls' area, so that a level's first step does not grow it.
    private readonly List<Filing> outside = new(64);
    // Cell k holds places [k * places, k * places + counts[k]) of the array, in the order the shapes were filed.
    private Filing[] cells = Array.Empty<Filing>();
    private int[] counts = Array.Empty<int>();
    private int places = FirstPlaces;
    private float originX;
    private float originY;
    private float cellSize = 1f;
    // A power of two's inverse is exact, so multiplying by it finds the same cells as dividing by the size.
    private float perCell = 1f;
    private int columns;
    private int rows;
    private int stamp;

    public int Columns => columns;

    public int Rows => rows;

    /// <summary>Empties the grid and leaves its cells to the next grid made on this thread.</summary>
    public void Release()
    {
        Cover(0f, 0f, 0f, 0f);
        if (counts.Length > (spareCounts?.Length ?? 0))
        {
            spareCells = cells;
            spareCounts = counts;
        }

        cells = Array.Empty<Filing>();
        counts = Array.Empty<int>();
    }

    /// <summary>Lays the cells over the area (whole units from the area's floor), empty; the caller files the shapes again.</summary>
    public void Cover(float minX, float minY, float maxX, float maxY)
    {
        // Only the counts: what lies past a cell's count is never read, and is written over before it is.
        Array.Clear(counts);
        outside.Clear();
        if (!(maxX > minX && maxY > minY))
        {
            columns = rows = 0;
            return;
        }

        cellSize = 1f;
        while (Count(minX, maxX) * Count(minY, maxY) > MaxCells)
        {
            cellSize *= 2f;
        }

        perCell = 1f / cellSize;
        originX = MathF.Floor(minX / cellSize) * cellSize;
        originY = MathF.Floor(minY / cellSize) * cellSize;
        columns = (int)MathF.Ceiling((maxX - originX) / cellSize);
        rows = (int)MathF.Ceiling((maxY - originY) / cellSize);
        int cellCount = columns * rows;
        if (counts.Length < cellCount && spareCounts is { } spare && spare.Length >= cellCount && spareCells!.Length / spare.Length >= places)
        {
            // Taken when first needed: a world made and never played (the empty scene a game leaves) takes none.
            places = spareCells.Length / spare.Length;
            cells = spareCells;
            counts = spare;
            spareCells = null;
            spareCounts = null;
            Array.Clear(counts);
        }

        if (counts.Length < cellCount)
        {
            cells = new Filing[cellCount * places];
            counts = new int[cellCount];
        }
    }

    public void File(SweepShape shape)
    {
        shape.Filed = true;
        float minX = (shape.MinX - Margin - originX) / cellSize, maxX = (shape.MaxX + Margin - originX) / cellSize;
        float minY = (shape.MinY - Margin - originY) / cellSize, maxY = (shape.MaxY + Margin - originY) / cellSize;
        var filing = new Filing(shape);
        if (!(minX >= 0f && minY >= 0f && maxX < columns && maxY < rows))
        {
            shape.Column0 = -1;
            outside.Add(filing);
            return;
        }

        shape.Column0 = (int)minX;
        shape.Row0 = (int)minY;
        shape.Column1 = (int)maxX;
        shape.Row1 = (int)maxY;
        for (int r = shape.Row0; r <= shape.Row1; r++)
        {
            for (int c = shape.Column0; c <= shape.Column1; c++)
            {
                int k = r * columns + c;
                if (counts[k] == places)
                {
                    MorePlaces();
                }

                cells[k * places + counts[k]++] = filing;
            }
        }
    }

    public void Unfile(SweepShape shape)
    {
        if (!shape.Filed)
        {
            return;
        }

        shape.Filed = false;
        if (shape.Column0 < 0)
        {
            for (int i = 0; i < outside.Count; i++)
            {
                if (outside[i].Shape == shape)
                {
                    outside.RemoveAt(i);
                    break;
                }
            }

            return;
        }

        for (int r = shape.Row0; r <= shape.Row1; r++)
        {
            for (int c = shape.Column0; c <= shape.Column1; c++)
            {
                // Those filed after it move down one place, so the cell keeps its order.
                int k = r * columns + c;
                int first = k * places, end = first + counts[k];
                for (int i = first; i < end; i++)
                {
                    if (cells[i].Shape == shape)
                    {
                        Array.Copy(cells, i + 1, cells, i, end - i - 1);
                        cells[end - 1] = default;
                        counts[k]--;
                        break;
                    }
                }
            }
        }
    }

    /// <summary>Adds to the list, once each, the shapes on a layer in the mask whose bounds meet the box.</summary>
    public void Gather(float minX, float minY, float maxX, float maxY, int mask, List<SweepShape> into)
    {
        int now = ++stamp;
        for (int i = 0; i < outside.Count; i++)
        {
            Take(outside[i], minX, minY, maxX, maxY, mask, now, into);
        }

        if (columns == 0)
        {
            return;
        }

        float per = perCell;
        int c0 = Clamp((minX - originX) * per, columns), c1 = Clamp((maxX - originX) * per, columns);
        int r0 = Clamp((minY - originY) * per, rows), r1 = Clamp((maxY - originY) * per, rows);
        var all = cells;
        var filled = counts;
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int k = r * columns + c;
                int first = k * places;
                int end = first + filled[k];
                for (int i = first; i < end; i++)
                {
                    Take(all[i], minX, minY, maxX, maxY, mask, now, into);
                }
            }
        }
    }

    // A shape's bounds and layer are the same under every cell it is filed in, so the first place that passes is
    // its first place: it is taken in the order it would be if every place were marked as it is read.
    private static void Take(in Filing filing, float minX, float minY, float maxX, float maxY, int mask, int now, List<SweepShape> into)
    {
        if ((mask & (1 << filing.Layer)) != 0 && filing.MinX <= maxX && filing.MaxX >= minX && filing.MinY <= maxY && filing.MaxY >= minY)
        {
            var shape = filing.Shape!;
            if (shape.Stamp != now)
            {
                shape.Stamp = now;
                into.Add(shape);
            }
        }
    }

    /// <summary>Twice the places for every cell, keeping what each holds.</summary>
    private void MorePlaces()
    {
        int cellCount = counts.Length;
        var grown = new Filing[cellCount * places * 2];
        for (int k = 0; k < cellCount; k++)
        {
            Array.Copy(cells, k * places, grown, k * places * 2, counts[k]);
        }

        cells = grown;
        places *= 2;
    }

    private static int Clamp(float cell, int count) => !(cell > 0f) ? 0 : cell >= count - 1 ? count - 1 : (int)cell;

    private int Count(float min, float max) => (int)MathF.Ceiling(max / cellSize - MathF.Floor(min / cellSize)) + 1;

    /// <summary>A shape as filed: its bounds and layer at that moment, and the shape.</summary>
    private readonly struct Filing(SweepShape shape)
    {
        public readonly float MinX = shape.MinX;
        public readonly float MinY = shape.MinY;
        public readonly float MaxX = shape.MaxX;
        public readonly float MaxY = shape.MaxY;
        public readonly int Layer = shape.Layer;
        public readonly SweepShape? Shape = shape;
    }
}
