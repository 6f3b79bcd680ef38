namespace Salvobox.Engine.Physics;

/// <summary>
/// The walls and blocks standing in the plane of travel, filed under the cells of a fixed grid of unit squares
/// that covers the walls: a shape is under every cell its bounds touch, so a ball's sweep looks only at the
/// cells its path reaches. A shape reaching past the grid is kept on a short list of its own that every sweep
/// reads, so anything anywhere is still met.
/// </summary>
internal sealed class CellGrid
{
    /// <summary>The most cells the grid holds; a larger area gets larger cells.</summary>
    public const int MaxCells = 4096;

    /// <summary>How far a shape's bounds are grown before filing, so one lying on a cell line is under both cells.</summary>
    private const float Margin = 0.01f;

    // The cells of the last world that went on this thread, for the next one to take: every scene's world covers
    // a board of about the same size, and a level's first step would otherwise make them all again.
    [ThreadStatic]
    private static List<SweepShape>[]? spareCells;

    // Sized for the shapes a shipped board has past the walls' area, so that a level's first step does not grow it.
    private readonly List<SweepShape> outside = new(64);
    private List<SweepShape>[] cells = Array.Empty<List<SweepShape>>();
    private float originX;
    private float originY;
    private float cellSize = 1f;
    private int columns;
    private int rows;
    private int stamp;

    public int Columns => columns;

    public int Rows => rows;

    /// <summary>Empties the grid and leaves its cells to the next grid made on this thread.</summary>
    public void Release()
    {
        Cover(0f, 0f, 0f, 0f);
        if (cells.Length > (spareCells?.Length ?? 0))
        {
            spareCells = cells;
        }

        cells = Array.Empty<List<SweepShape>>();
    }

    /// <summary>Lays the cells over the area (whole units from the area's floor), empty; the caller files the shapes again.</summary>
    public void Cover(float minX, float minY, float maxX, float maxY)
    {
        foreach (var cell in cells)
        {
            cell.Clear();
        }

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

        originX = MathF.Floor(minX / cellSize) * cellSize;
        originY = MathF.Floor(minY / cellSize) * cellSize;
        columns = (int)MathF.Ceiling((maxX - originX) / cellSize);
        rows = (int)MathF.Ceiling((maxY - originY) / cellSize);
        if (cells.Length < columns * rows && spareCells is { } spare && spare.Length >= columns * rows)
        {
            // Taken when first needed: a world made and never played (the empty scene a game leaves) takes none.
            cells = spare;
            spareCells = null;
        }

        if (cells.Length < columns * rows)
        {
            var grown = new List<SweepShape>[columns * rows];
            Array.Copy(cells, grown, cells.Length);
            for (int i = cells.Length; i < grown.Length; i++)
            {
                grown[i] = new List<SweepShape>(4);
            }

            cells = grown;
        }
    }

    public void File(SweepShape shape)
    {
        shape.Filed = true;
        float minX = (shape.MinX - Margin - originX) / cellSize, maxX = (shape.MaxX + Margin - originX) / cellSize;
        float minY = (shape.MinY - Margin - originY) / cellSize, maxY = (shape.MaxY + Margin - originY) / cellSize;
        if (!(minX >= 0f && minY >= 0f && maxX < columns && maxY < rows))
        {
            shape.Column0 = -1;
            outside.Add(shape);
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
                cells[r * columns + c].Add(shape);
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
            outside.Remove(shape);
            return;
        }

        for (int r = shape.Row0; r <= shape.Row1; r++)
        {
            for (int c = shape.Column0; c <= shape.Column1; c++)
            {
                cells[r * columns + c].Remove(shape);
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

        int c0 = Clamp((minX - originX) / cellSize, columns), c1 = Clamp((maxX - originX) / cellSize, columns);
        int r0 = Clamp((minY - originY) / cellSize, rows), r1 = Clamp((maxY - originY) / cellSize, rows);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                var cell = cells[r * columns + c];
                for (int i = 0; i < cell.Count; i++)
                {
                    Take(cell[i], minX, minY, maxX, maxY, mask, now, into);
                }
            }
        }
    }

    private static void Take(SweepShape shape, float minX, float minY, float maxX, float maxY, int mask, int now, List<SweepShape> into)
    {
        if (shape.Stamp == now)
        {
            return;
        }

        shape.Stamp = now;
        if ((mask & (1 << shape.Layer)) != 0 && shape.Meets(minX, minY, maxX, maxY))
        {
            into.Add(shape);
        }
    }

    private static int Clamp(float cell, int count) => !(cell > 0f) ? 0 : cell >= count - 1 ? count - 1 : (int)cell;

    private int Count(float min, float max) => (int)MathF.Ceiling(max / cellSize - MathF.Floor(min / cellSize)) + 1;
}
