using Engine.Rendering;

namespace DuvizUrurary.Form.Bsp;

/// <summary>
/// A uniform grid of rectangles for screens that place many of them: each object is entered into every cell its
/// rectangle touches, and a query answers each object found in the cells it touches, once. The grid grows on demand
/// in all four directions, so coordinates may be negative. Besides the grid it keeps its objects in insertion order.
/// </summary>
/// <remarks>
/// The test is by cells: an object is found when its cells share one with the query's, even when the rectangles
/// themselves do not overlap. Queries allocate nothing once their two buffers are large enough. Not thread-safe.
/// </remarks>
public class BspMap<T>
    where T : class, IBspObject
{
    private int offsetX_;
    private int offsetY_;
    private readonly int bspWidth_;
    private readonly int bspHeight_;
    private BspNode[][] nodes_;
    private readonly List<T> list_ = [];
    private BspContents[] bspList_ = new BspContents[10];
    private T[] bspResult_ = new T[10];

    /// <summary>An empty index with cells of <paramref name="width"/> × <paramref name="height"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A cell size is 0 or less.</exception>
    public BspMap(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        bspWidth_ = width;
        bspHeight_ = height;
        nodes_ = [[new BspNode()]];
    }

    /// <summary>The number of indexed objects.</summary>
    public int Count => list_.Count;

    /// <summary>The object at <paramref name="index"/> in insertion order.</summary>
    public T this[int index] => list_[index];

    /// <summary>The number of cell columns and rows of the grid and the grid index of cell (0, 0).</summary>
    public (int Columns, int Rows, int OffsetX, int OffsetY) GridSize => (nodes_[0].Length, nodes_.Length, offsetX_, offsetY_);

    /// <summary>Enters an object into the cells of its rectangle; an object without a rectangle is ignored.</summary>
    public void Add(T contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        if (!contents.GetBspRect(out RectF rect))
        {
            return;
        }
        BspRange r = GetBspPoints(rect);
        Expand(r);
        var entry = new BspContents(contents, r);
        contents.SetBspKey(new BspKey(entry));
        for (int y = r.Y1; y <= r.Y2; y++)
        {
            for (int x = r.X1; x <= r.X2; x++)
            {
                Node(x, y).list_.Add(entry);
            }
        }
        list_.Add(contents);
    }

    /// <summary>Takes an object out of its cells and the list; one never added is left alone. The object keeps its key.</summary>
    public void Remove(T contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        if (contents.GetBspKey() is not { } key)
        {
            return;
        }
        BspRange r = key.contents_.range_;
        for (int y = r.Y1; y <= r.Y2; y++)
        {
            for (int x = r.X1; x <= r.X2; x++)
            {
                if (Inside(x, y))
                {
                    Node(x, y).list_.Remove(key.contents_);
                }
            }
        }
        list_.Remove(contents);
    }

    /// <summary>Moves an object to the cells of its current rectangle (touching only the cells that change), or enters it when it has no key.</summary>
    public void Update(T contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        if (contents.GetBspKey() is not { } key)
        {
            Add(contents);
            return;
        }
        if (!contents.GetBspRect(out RectF rect))
        {
            return;
        }
        BspContents entry = key.contents_;
        BspRange old = entry.range_;
        BspRange n = GetBspPoints(rect);
        if (n == old)
        {
            return;
        }
        Expand(n);
        for (int y = old.Y1; y <= old.Y2; y++)
        {
            for (int x = old.X1; x <= old.X2; x++)
            {
                if (!n.Contains(x, y))
                {
                    Node(x, y).list_.Remove(entry);
                }
            }
        }
        for (int y = n.Y1; y <= n.Y2; y++)
        {
            for (int x = n.X1; x <= n.X2; x++)
            {
                if (!old.Contains(x, y))
                {
                    Node(x, y).list_.Add(entry);
                }
            }
        }
        entry.range_ = n;
    }

    /// <summary>A new array of the objects found in the cells the rectangle touches.</summary>
    public T[] GetRange(float x, float y, float width, float height)
    {
        int n = GetRange(x, y, width, height, out T[] list);
        return list.AsSpan(0, n).ToArray();
    }

    /// <summary>
    /// The number of objects found in the cells the rectangle touches, in the order the scan first met them (by row,
    /// by column, by insertion); <paramref name="list"/> is the index's own buffer, valid until the next query.
    /// </summary>
    public int GetRange(float x, float y, float width, float height, out T[] list)
    {
        BspRange r = GetBspPoints(new RectF(x, y, width, height));
        int found = 0;
        for (int cy = r.Y1; cy <= r.Y2; cy++)
        {
            int row = cy + offsetY_;
            if (row < 0 || row >= nodes_.Length)
            {
                continue;
            }
            BspNode[] cells = nodes_[row];
            for (int cx = r.X1; cx <= r.X2; cx++)
            {
                int column = cx + offsetX_;
                if (column < 0 || column >= cells.Length)
                {
                    continue;
                }
                foreach (BspContents entry in cells[column].list_)
                {
                    if (entry.check_)
                    {
                        continue;
                    }
                    entry.check_ = true;
                    if (found == bspList_.Length)
                    {
                        Array.Resize(ref bspList_, bspList_.Length * 2);
                    }
                    bspList_[found++] = entry;
                }
            }
        }
        if (bspResult_.Length < found)
        {
            bspResult_ = new T[found];
        }
        for (int i = 0; i < found; i++)
        {
            BspContents entry = bspList_[i];
            entry.check_ = false;
            bspResult_[i] = (T)entry.contents_;
            bspList_[i] = null!;
        }
        list = bspResult_;
        return found;
    }

    /// <summary>The cell range of a rectangle: its first and last cell by column and row.</summary>
    public BspRange GetBspPoints(RectF rect) =>
        new(Cell((int)rect.X, bspWidth_), Cell((int)rect.Y, bspHeight_),
            Cell((int)(rect.X + rect.Width - 1), bspWidth_), Cell((int)(rect.Y + rect.Height - 1), bspHeight_));

    /// <summary>Grows the grid so that it covers <paramref name="range"/>; the present cells keep their entries.</summary>
    public void Expand(BspRange range)
    {
        int rows = nodes_.Length, columns = nodes_[0].Length;
        int oy = Math.Max(offsetY_, -range.Y1);
        int newRows = oy + Math.Max(rows - offsetY_, range.Y2 + 1);
        int ox = Math.Max(offsetX_, -range.X1);
        int newColumns = ox + Math.Max(columns - offsetX_, range.X2 + 1);
        if (oy == offsetY_ && ox == offsetX_ && newRows <= rows && newColumns <= columns)
        {
            return;
        }
        var grown = new BspNode[newRows][];
        for (int i = 0; i < newRows; i++)
        {
            var row = new BspNode[newColumns];
            int oldRow = i - oy + offsetY_;
            for (int j = 0; j < newColumns; j++)
            {
                int oldColumn = j - ox + offsetX_;
                row[j] = oldRow >= 0 && oldRow < rows && oldColumn >= 0 && oldColumn < columns
                    ? nodes_[oldRow][oldColumn]
                    : new BspNode();
            }
            grown[i] = row;
        }
        nodes_ = grown;
        offsetX_ = ox;
        offsetY_ = oy;
    }

    /// <summary>The cell of a coordinate: cells of size <paramref name="size"/> from 0 upwards, and −1 holding −size … −1.</summary>
    public static int Cell(int v, int size) => v >= 0 ? v / size : -(-v / size) - 1;

    private bool Inside(int x, int y)
    {
        int row = y + offsetY_, column = x + offsetX_;
        return row >= 0 && row < nodes_.Length && column >= 0 && column < nodes_[row].Length;
    }

    private BspNode Node(int x, int y) => nodes_[y + offsetY_][x + offsetX_];
}
