using Microsoft.Xna.Framework;

namespace KavoHome.Desktop.Render;

/// <summary>
/// How much of each square tile of a big raster its pixels cover: none, some or all. A backdrop with see-through
/// windows or sky is then written without blending where it is solid, blended only where it is not, and not drawn
/// at all where it is clear: at big windows under a software renderer a blended full-screen layer costs milliseconds.
/// </summary>
public sealed class TileCover
{
    public const int Size = 64;
    public enum Kind : byte { Clear, Partial, Solid }

    private readonly Kind[] _tiles;
    private readonly Rectangle[] _solid, _partial;

    private TileCover(int width, int height, Kind[] tiles)
    {
        Width = width;
        Height = height;
        Columns = (width + Size - 1) / Size;
        Rows = (height + Size - 1) / Size;
        _tiles = tiles;
        _solid = Blocks(Kind.Solid);
        _partial = Blocks(Kind.Partial);
    }

    public int Width { get; }
    public int Height { get; }
    public int Columns { get; }
    public int Rows { get; }
    public Kind this[int column, int row] => _tiles[row * Columns + column];

    /// <summary>
    /// The tiles of one kind (solid or partial) as few rectangles, in the picture's pixels: runs of a row, grown
    /// downwards while the rows below have the same run. A software renderer pays per rectangle and per screen tile a
    /// rectangle only partly covers, so a wall is one quad rather than a strip a row.
    /// </summary>
    public ReadOnlySpan<Rectangle> BlocksOf(Kind kind) => kind == Kind.Solid ? _solid : kind == Kind.Partial ? _partial : default;

    private Rectangle[] Blocks(Kind kind)
    {
        var done = new List<Rectangle>();
        var open = new List<(int First, int End, int Row)>(); // column runs still growing downwards
        var next = new List<(int First, int End, int Row)>();
        for (int row = 0; row <= Rows; row++)
        {
            next.Clear();
            for (int column = 0; row < Rows && column < Columns; column++)
            {
                if (this[column, row] != kind) continue;
                int first = column;
                while (column + 1 < Columns && this[column + 1, row] == kind) column++;
                int at = open.FindIndex(o => o.First == first && o.End == column + 1);
                next.Add(at >= 0 ? open[at] : (first, column + 1, row));
            }
            foreach (var o in open)
                if (!next.Contains(o)) done.Add(Pixels(o.First, o.End, o.Row, row));
            (open, next) = (next, open);
        }
        return done.ToArray();
    }

    private Rectangle Pixels(int firstColumn, int endColumn, int firstRow, int endRow)
    {
        int x = firstColumn * Size, y = firstRow * Size;
        return new Rectangle(x, y, Math.Min(Width, endColumn * Size) - x, Math.Min(Height, endRow * Size) - y);
    }

    /// <summary>The cover of premultiplied RGBA pixels, or null when every tile is alike (all solid or all see-through: nothing to split).</summary>
    public static TileCover? Of(byte[] rgba, int width, int height)
    {
        int columns = (width + Size - 1) / Size, rows = (height + Size - 1) / Size;
        var tiles = new Kind[columns * rows];
        var seen = new bool[3];
        for (int row = 0; row < rows; row++)
        {
            int y0 = row * Size, y1 = Math.Min(height, y0 + Size);
            for (int column = 0; column < columns; column++)
            {
                int x0 = column * Size, x1 = Math.Min(width, x0 + Size);
                bool any = false, all = true;
                for (int y = y0; y < y1 && (all || !any); y++)
                    for (int i = (y * width + x0) * 4 + 3, end = (y * width + x1) * 4; i < end; i += 4)
                    {
                        byte a = rgba[i];
                        if (a != 0) any = true;
                        if (a != 255) all = false;
                    }
                var kind = all ? Kind.Solid : any ? Kind.Partial : Kind.Clear;
                tiles[row * columns + column] = kind;
                seen[(int)kind] = true;
            }
        }
        int kinds = (seen[0] ? 1 : 0) + (seen[1] ? 1 : 0) + (seen[2] ? 1 : 0);
        return kinds > 1 ? new TileCover(width, height, tiles) : null;
    }
}
