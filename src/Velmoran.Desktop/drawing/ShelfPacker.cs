namespace Velmoran.Desktop;

/// <summary>
/// Places rectangles on a page of a fixed size in rows ("shelves"), left to right, a new row above the
/// tallest of the last; nothing is ever moved or freed, so a full page is started again as a whole.
/// </summary>
public sealed class ShelfPacker(int width, int height)
{
    private int _x;
    private int _y;
    private int _rowHeight;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Finds room for a rectangle of <paramref name="w"/> x <paramref name="h"/>; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height)
        {
            return false;
        }

        // A rectangle that fits in no row leaves the rows as they were, for a smaller one after it.
        var newRow = _x + w > Width;
        var rowY = newRow ? _y + _rowHeight : _y;
        if (rowY + h > Height)
        {
            return false;
        }

        if (newRow)
        {
            _x = 0;
            _y = rowY;
            _rowHeight = 0;
        }

        x = _x;
        y = _y;
        _x += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return true;
    }

    public void Clear() => _x = _y = _rowHeight = 0;
}
