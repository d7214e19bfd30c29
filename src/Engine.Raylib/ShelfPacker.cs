namespace Engine.Raylib;

/// <summary>
/// Places rectangles on square pages shelf by shelf, left to right, a new shelf below when a row is full and a new
/// page when a page is; a cell given back is taken again by a rectangle it holds, the closest in size first.
/// </summary>
internal sealed class ShelfPacker(int pageSize)
{
    private readonly List<(int Page, int X, int Y, int W, int H)> _free = new();
    private int _cursorX, _shelfY, _shelfHeight;

    /// <summary>
    /// A cell of at least <paramref name="w"/> by <paramref name="h"/>; <paramref name="newPage"/> adds a page (false
    /// when no more may be made) and <paramref name="pages"/> is how many stand. False when none is left.
    /// </summary>
    public bool TryPlace(int w, int h, int pages, Func<bool> newPage, out (int Page, int X, int Y, int W, int H) cell)
    {
        cell = default;
        if (w <= 0 || h <= 0 || w > pageSize || h > pageSize) return false;
        var best = -1;
        for (var i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.W >= w && f.H >= h && (best < 0 || f.W * f.H < _free[best].W * _free[best].H)) best = i;
        }
        if (best >= 0)
        {
            cell = _free[best];
            _free.RemoveAt(best);
            return true;
        }
        if (pages == 0)
        {
            if (!NewPage(newPage)) return false;
            pages = 1;
        }
        if (_cursorX + w > pageSize)
        {
            _shelfY += _shelfHeight;
            (_cursorX, _shelfHeight) = (0, 0);
        }
        if (_shelfY + h > pageSize)
        {
            if (!NewPage(newPage)) return false;
            pages++;
        }
        cell = (pages - 1, _cursorX, _shelfY, w, h);
        _cursorX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    private bool NewPage(Func<bool> newPage)
    {
        if (!newPage()) return false;
        (_cursorX, _shelfY, _shelfHeight) = (0, 0, 0);
        return true;
    }

    public void Free((int Page, int X, int Y, int W, int H) cell) => _free.Add(cell);

    public void Clear()
    {
        _free.Clear();
        (_cursorX, _shelfY, _shelfHeight) = (0, 0, 0);
    }
}
