namespace Kickstand.Desktop.Rendering;

/// <summary>
/// Which parts of the window a picture of the interface covers, in square cells: whatever was drawn marks the
/// cells it touches, and the marked cells come out as a few rectangles (runs of cells along a row, stacked while
/// the next row has the same run). Only those rectangles are laid over the 3D view; the rest of the picture is
/// empty, and laying an empty pixel over the view would change nothing.
/// </summary>
sealed class LayerCells
{
    public const int Size = 16;
    bool[] marked = Array.Empty<bool>();
    int cols, rows, width, height;

    /// <summary>A rectangle of pixels: x0, y0 inclusive, x1, y1 exclusive.</summary>
    public readonly record struct Area(int X0, int Y0, int X1, int Y1);

    public void Reset(int w, int h)
    {
        width = w; height = h;
        cols = (w + Size - 1) / Size; rows = (h + Size - 1) / Size;
        if (marked.Length < cols * rows) marked = new bool[cols * rows];
        else Array.Clear(marked, 0, cols * rows);
    }

    /// <summary>Marks every cell the pixel rectangle from (x0, y0) to (x1, y1) touches; nothing for an empty one.</summary>
    public void Mark(float x0, float y0, float x1, float y1)
    {
        if (!(x1 > x0 && y1 > y0) || x1 <= 0f || y1 <= 0f || x0 >= width || y0 >= height) return; // also refuses NaN
        int c0 = (int)MathF.Max(0f, MathF.Floor(x0)) / Size, r0 = (int)MathF.Max(0f, MathF.Floor(y0)) / Size;
        int c1 = (int)MathF.Min(width - 1, MathF.Ceiling(x1) - 1f) / Size, r1 = (int)MathF.Min(height - 1, MathF.Ceiling(y1) - 1f) / Size;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) marked[r * cols + c] = true;
    }

    public bool IsMarked(int px, int py) => px >= 0 && py >= 0 && px < width && py < height && marked[py / Size * cols + px / Size];

    /// <summary>The marked cells as rectangles that never overlap, cut to the window.</summary>
    public void Areas(List<Area> into)
    {
        into.Clear();
        int open = 0; // the areas still growing downwards are into[open..]
        for (int r = 0; r < rows; r++)
        {
            int y0 = r * Size, y1 = System.Math.Min(height, y0 + Size);
            int firstOpen = into.Count;
            for (int c = 0; c < cols;)
            {
                if (!marked[r * cols + c]) { c++; continue; }
                int end = c;
                while (end < cols && marked[r * cols + end]) end++;
                int x0 = c * Size, x1 = System.Math.Min(width, end * Size);
                // The same run in the row above grows down; otherwise a new area starts here.
                int grown = -1;
                for (int k = open; k < firstOpen; k++)
                    if (into[k].X0 == x0 && into[k].X1 == x1 && into[k].Y1 == y0) { grown = k; break; }
                if (grown >= 0) into[grown] = into[grown] with { Y1 = y1 };
                else into.Add(new Area(x0, y0, x1, y1));
                c = end;
            }
            // Areas that did not reach this row are finished: move the growing ones to the end.
            int keep = into.Count;
            for (int k = open; k < keep; k++)
            {
                if (into[k].Y1 == y1) continue;
                // Finished: swap it in front of the growing ones.
                (into[open], into[k]) = (into[k], into[open]);
                open++;
            }
        }
    }
}
