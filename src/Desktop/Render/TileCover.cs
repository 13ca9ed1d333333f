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

    private TileCover(int width, int height, Kind[] tiles)
    {
        Width = width;
        Height = height;
        Columns = (width + Size - 1) / Size;
        Rows = (height + Size - 1) / Size;
        _tiles = tiles;
    }

    public int Width { get; }
    public int Height { get; }
    public int Columns { get; }
    public int Rows { get; }
    public Kind this[int column, int row] => _tiles[row * Columns + column];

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
