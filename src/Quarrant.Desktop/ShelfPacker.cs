namespace Quarrant.Desktop;

/// <summary>
/// Places rectangles in a square or oblong sheet in rows ("shelves"): each goes at the end of the first
/// row that is tall enough and has room, else starts a new row. Good enough for glyphs and sprites,
/// whose heights vary little. Nothing is taken out one by one: a whole row is emptied at once
/// (<see cref="EmptyShelf"/>), or the whole sheet started afresh.
/// </summary>
public sealed class ShelfPacker
{
    private readonly List<(int y, int height, int used)> _shelves = new();
    private int _top;

    public ShelfPacker(int width, int height, int gap = 0)
    {
        Width = width;
        Height = height;
        Gap = gap;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Empty pixels kept between neighbours.</summary>
    public int Gap { get; }

    /// <summary>Finds room for a rectangle; false when the sheet is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y) => TryPlace(width, height, out x, out y, out _);

    /// <summary>Finds room for a rectangle and says which row it went into; false when the sheet is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y, out int shelf)
    {
        x = y = 0;
        shelf = -1;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A row much taller than the rectangle would waste the space above it.
            if (s.height >= height && s.height <= height * 2 + 4 && s.used + width <= Width && (best < 0 || s.height < _shelves[best].height))
                best = i;
        }
        if (best < 0 && _top + height > Height)
        {
            // No room for a new row: any row tall enough will do.
            for (var i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                if (s.height >= height && s.used + width <= Width && (best < 0 || s.height < _shelves[best].height)) best = i;
            }
            if (best < 0) return false;
        }
        if (best < 0)
        {
            _shelves.Add((_top, height, 0));
            best = _shelves.Count - 1;
            _top += height + Gap;
        }
        var row = _shelves[best];
        x = row.used;
        y = row.y;
        _shelves[best] = (row.y, row.height, row.used + width + Gap);
        shelf = best;
        return true;
    }

    /// <summary>Empties a row: what was placed in it is given up, and its room taken again from its left end.</summary>
    public void EmptyShelf(int index)
    {
        var s = _shelves[index];
        _shelves[index] = (s.y, s.height, 0);
    }

    public void Reset()
    {
        _shelves.Clear();
        _top = 0;
    }
}
