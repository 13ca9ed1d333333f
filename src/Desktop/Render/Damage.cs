using Microsoft.Xna.Framework;

namespace KavoHome.Desktop.Render;

/// <summary>
/// The part of the view a frame must draw again when the last frame's pixels are still in the back buffer: the
/// screen tiles that any draw differing from the last frame's touches, in its old place or its new one. Tiles are
/// 64 px squares of the back buffer (the software renderer's own tiles), so a redrawn tile is cut by the scissor
/// exactly where a whole frame cuts it and comes out the same pixel for pixel. A steady frame allocates nothing.
/// </summary>
public sealed class Damage
{
    public const int Tile = 64;
    /// <summary>How far ahead a draw list is searched for a graphic that was added or dropped in between.</summary>
    private const int Lookahead = 512;

    private bool[] _tiles = Array.Empty<bool>();
    private readonly List<Rectangle> _rects = new();
    private int _columns, _rows, _firstColumn, _firstRow;
    private Rectangle _view; // back-buffer pixels

    /// <summary>Starts afresh for a view at (<paramref name="viewX"/>, <paramref name="viewY"/>) of the back buffer.</summary>
    public void Reset(int viewX, int viewY, int width, int height)
    {
        _view = new Rectangle(viewX, viewY, width, height);
        _firstColumn = viewX / Tile;
        _firstRow = viewY / Tile;
        _columns = width <= 0 ? 0 : (viewX + width - 1) / Tile - _firstColumn + 1;
        _rows = height <= 0 ? 0 : (viewY + height - 1) / Tile - _firstRow + 1;
        if (_tiles.Length < _columns * _rows) _tiles = new bool[_columns * _rows];
        else Array.Clear(_tiles, 0, _columns * _rows);
        _rects.Clear();
        Any = false;
    }

    public bool Any { get; private set; }

    /// <summary>Marks the tiles a rectangle of view pixels touches.</summary>
    public void Add(Rectangle viewRect)
    {
        if (!Span(viewRect, out int c0, out int r0, out int c1, out int r1)) return;
        Fill(c0, r0, c1, r1);
        Any = true;
    }

    /// <summary>
    /// Marks where <paramref name="now"/> may differ from <paramref name="before"/>. The two are lined up graphic by
    /// graphic (a graphic's draws come together); draws of one graphic are compared one for one, and whatever has no
    /// partner (a graphic added or dropped, a draw more or less) is marked where it lies. Outside the marks every
    /// pixel is covered by the same draws in the same order, so it keeps its colour.
    /// </summary>
    public void Compare(ReadOnlySpan<DrawOp> before, ReadOnlySpan<DrawOp> now)
    {
        int i = 0, j = 0;
        while (i < before.Length && j < now.Length)
        {
            if (ReferenceEquals(before[i].Owner, now[j].Owner))
            {
                int gi = GroupEnd(before, i), gj = GroupEnd(now, j);
                for (; i < gi && j < gj; i++, j++)
                    if (!before[i].SameLook(now[j])) { Add(before[i].Bounds); Add(now[j].Bounds); }
                for (; i < gi; i++) Add(before[i].Bounds);
                for (; j < gj; j++) Add(now[j].Bounds);
                continue;
            }
            // A graphic only one frame draws: skip to where the other's next graphic turns up again, nearer side first.
            int a = Find(before, i, now[j].Owner), b = Find(now, j, before[i].Owner);
            if (a >= 0 && (b < 0 || a - i <= b - j)) { for (; i < a; i++) Add(before[i].Bounds); }
            else if (b >= 0) { for (; j < b; j++) Add(now[j].Bounds); }
            else
            {
                for (int end = GroupEnd(before, i); i < end; i++) Add(before[i].Bounds);
                for (int end = GroupEnd(now, j); j < end; j++) Add(now[j].Bounds);
            }
        }
        for (; i < before.Length; i++) Add(before[i].Bounds);
        for (; j < now.Length; j++) Add(now[j].Bounds);
    }

    private static int GroupEnd(ReadOnlySpan<DrawOp> ops, int start)
    {
        var owner = ops[start].Owner;
        int end = start + 1;
        while (end < ops.Length && ReferenceEquals(ops[end].Owner, owner)) end++;
        return end;
    }

    private static int Find(ReadOnlySpan<DrawOp> ops, int start, object? owner)
    {
        for (int k = start + 1, end = Math.Min(ops.Length, start + Lookahead); k < end; k++)
            if (ReferenceEquals(ops[k].Owner, owner)) return k;
        return -1;
    }

    /// <summary>
    /// Widens the marks so that no turned draw is cut by a pass's edge: the software renderer fills a turned quad that
    /// a scissor cuts a level or so apart from one it does not, so a turned draw that reaches a marked tile has all its
    /// tiles marked, and each group of touching marked tiles is filled out to the rectangle around it (one pass
    /// each), until nothing changes.
    /// </summary>
    public void Settle(ReadOnlySpan<DrawOp> ops)
    {
        if (!Any) return;
        bool changed;
        do
        {
            changed = false;
            foreach (ref readonly var op in ops)
                if (op.Rotation != 0 && !op.IsClear && Span(op.Bounds, out int c0, out int r0, out int c1, out int r1) && Marked(c0, r0, c1, r1, any: true) && !Marked(c0, r0, c1, r1, any: false))
                {
                    Fill(c0, r0, c1, r1);
                    changed = true;
                }
            changed |= FillGroups();
        } while (changed);
    }

    /// <summary>The tiles a rectangle of view pixels touches; false when it lies outside the view.</summary>
    private bool Span(Rectangle viewRect, out int c0, out int r0, out int c1, out int r1)
    {
        int x0 = Math.Max(viewRect.Left, 0) + _view.X, y0 = Math.Max(viewRect.Top, 0) + _view.Y;
        int x1 = Math.Min(viewRect.Right, _view.Width) + _view.X, y1 = Math.Min(viewRect.Bottom, _view.Height) + _view.Y;
        c0 = x0 / Tile - _firstColumn; c1 = (x1 - 1) / Tile - _firstColumn;
        r0 = y0 / Tile - _firstRow; r1 = (y1 - 1) / Tile - _firstRow;
        return x1 > x0 && y1 > y0;
    }

    private bool Marked(int c0, int r0, int c1, int r1, bool any)
    {
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
                if (_tiles[r * _columns + c] == any) return any;
        return !any;
    }

    private bool Fill(int c0, int r0, int c1, int r1)
    {
        bool changed = false;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                ref bool t = ref _tiles[r * _columns + c];
                changed |= !t;
                t = true;
            }
        return changed;
    }

    private int[] _stack = Array.Empty<int>();
    private bool[] _seen = Array.Empty<bool>();

    /// <summary>Fills each group of touching marked tiles (corners count) out to its bounding rectangle.</summary>
    private bool FillGroups()
    {
        int n = _columns * _rows;
        if (_stack.Length < n) { _stack = new int[n]; _seen = new bool[n]; }
        else Array.Clear(_seen, 0, n);
        bool changed = false;
        for (int start = 0; start < n; start++)
        {
            if (!_tiles[start] || _seen[start]) continue;
            int top = 0, c0 = int.MaxValue, r0 = int.MaxValue, c1 = -1, r1 = -1;
            _stack[top++] = start;
            _seen[start] = true;
            while (top > 0)
            {
                int t = _stack[--top], c = t % _columns, r = t / _columns;
                c0 = Math.Min(c0, c); c1 = Math.Max(c1, c); r0 = Math.Min(r0, r); r1 = Math.Max(r1, r);
                for (int dr = -1; dr <= 1; dr++)
                    for (int dc = -1; dc <= 1; dc++)
                    {
                        int cc = c + dc, rr = r + dr;
                        if (cc < 0 || rr < 0 || cc >= _columns || rr >= _rows) continue;
                        int k = rr * _columns + cc;
                        if (!_tiles[k] || _seen[k]) continue;
                        _seen[k] = true;
                        _stack[top++] = k;
                    }
            }
            changed |= Fill(c0, r0, c1, r1);
        }
        return changed;
    }

    /// <summary>The marked view pixels.</summary>
    public long Pixels
    {
        get
        {
            long sum = 0;
            foreach (var r in Rectangles()) sum += (long)r.Width * r.Height;
            return sum;
        }
    }

    /// <summary>
    /// The marked tiles as few rectangles of view pixels: runs of a row, grown downwards while the rows below have
    /// the same run (each is a scissored pass over the frame's draws). After <see cref="Settle"/> these are the
    /// filled groups.
    /// </summary>
    public List<Rectangle> Rectangles()
    {
        if (_rects.Count > 0 || !Any) return _rects;
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _columns; c++)
            {
                if (!_tiles[r * _columns + c]) continue;
                int end = c + 1;
                while (end < _columns && _tiles[r * _columns + end]) end++;
                int bottom = r + 1;
                while (bottom < _rows && RunAt(bottom, c, end)) bottom++;
                for (int rr = r; rr < bottom; rr++)
                    for (int cc = c; cc < end; cc++) _tiles[rr * _columns + cc] = false;
                var px = Rectangle.Intersect(new Rectangle((_firstColumn + c) * Tile, (_firstRow + r) * Tile, (end - c) * Tile, (bottom - r) * Tile), _view);
                _rects.Add(new Rectangle(px.X - _view.X, px.Y - _view.Y, px.Width, px.Height));
                c = end - 1;
            }
        return _rects;
    }

    /// <summary>True when row <paramref name="row"/> has marked tiles exactly from <paramref name="first"/> to <paramref name="end"/>.</summary>
    private bool RunAt(int row, int first, int end)
    {
        int at = row * _columns;
        if (first > 0 && _tiles[at + first - 1]) return false;
        if (end < _columns && _tiles[at + end]) return false;
        for (int c = first; c < end; c++) if (!_tiles[at + c]) return false;
        return true;
    }
}
