/*
 * Walks the bytes of a font from its table directory down to single glyphs and character maps, and
 * gives the first problem it meets as the end of a sentence. Check reads the directory and the
 * counts in the fixed-size tables, then hands those counts to Glyphs, CharacterMaps and Kerning,
 * so the order matters: a later step relies on the ranges an earlier one has proved. A problem
 * travels up in two ways, as a returned string or as a Damaged exception from the byte readers,
 * and Problem turns both into one result. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace KavoHome.Desktop.Text;

/// <summary>
/// Checks a TrueType file before the font library reads it. The library trusts every offset and count in the file:
/// on a damaged one it reads past the end of its buffer, which ends the process instead of throwing. So every table
/// it reads must lie inside the file, every glyph inside its table with its points and parts, every character map
/// inside its table, and no glyph may be made of itself.
/// </summary>
public static class FontCheck
{
    private const uint TrueTypeVersion = 0x00010000, AppleTrueType = 0x74727565 /* true */, Collection = 0x74746366 /* ttcf */;
    private const uint HeadMagic = 0x5F0F3CF5;
    private const int MaxTables = 256, MaxCompositeDepth = 16;

    /// <summary>Null when the font can be handed to the library; else what is wrong with it.</summary>
    public static string? Problem(byte[] data)
    {
        try { return Check(data); }
        catch (Damaged d) { return d.Message; }
    }

    /// <summary>
    /// Thrown by the byte readers, so that parsing code need not test each read. Problem catches
    /// only this type; other exceptions pass through to the caller.
    /// </summary>
    private sealed class Damaged(string why) : Exception(why);

    /// <summary>
    /// Positions are long because they are sums of 32-bit values from the file, which could wrap in
    /// an int. The cast to int comes after the range test, when the position is known to lie in the
    /// array. This guards the file's end only; staying inside a table is up to the caller.
    /// </summary>
    private static ushort U16(byte[] d, long at) => at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan((int)at)) : throw new Damaged($"it ends before byte {at + 2}");
    private static short S16(byte[] d, long at) => (short)U16(d, at);
    private static uint U32(byte[] d, long at) => at >= 0 && at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan((int)at)) : throw new Damaged($"it ends before byte {at + 4}");

    /// <summary>
    /// Offset counts from the start of the file, also for the single glyphs and character maps that
    /// are passed around as a Table.
    /// </summary>
    private readonly record struct Table(long Offset, long Length)
    {
        public long End => Offset + Length;
    }

    private static string? Check(byte[] d)
    {
        if (d.Length < 12) return $"{d.Length} bytes is too short for a font";
        long start = 0;
        if (U32(d, 0) == Collection)
        {
            if (U32(d, 8) == 0) return "a font collection without fonts";
            // Of a collection only the first font is checked. Its directory starts here, but the
            // table offsets in it still count from the start of the file.
            start = U32(d, 12);
        }
        uint version = U32(d, start);
        if (version != TrueTypeVersion && version != AppleTrueType) return $"not a TrueType font (it starts with 0x{version:X8})";
        int count = U16(d, start + 4);
        if (count == 0 || count > MaxTables) return $"{count} tables in its directory";
        var tables = new Dictionary<string, Table>();
        for (int i = 0; i < count; i++)
        {
            long record = start + 12 + 16L * i;
            uint tag = U32(d, record);
            var t = new Table(U32(d, record + 8), U32(d, record + 12));
            // The highest byte of the tag becomes the first character, as the shifts run 24, 16,
            // 8, 0.
            var name = string.Create(4, tag, (s, v) => { for (int k = 0; k < 4; k++) s[k] = (char)(byte)(v >> (24 - 8 * k)); });
            if (t.End > d.Length) return $"its {name} table runs past the end of the file ({t.End} of {d.Length} bytes)";
            // If a name occurs twice, the later record replaces the earlier one.
            tables[name] = t;
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" })
            if (!tables.ContainsKey(needed)) return $"it has no {needed} table";

        var head = tables["head"];
        if (head.Length < 54 || U32(d, head.Offset + 12) != HeadMagic) return "its head table is damaged";
        int locFormat = S16(d, head.Offset + 50);
        if (locFormat is not (0 or 1)) return $"its glyph index format {locFormat} is unknown";
        var maxp = tables["maxp"];
        if (maxp.Length < 6) return "its maxp table is damaged";
        int glyphs = U16(d, maxp.Offset + 4);
        if (glyphs == 0) return "it has no glyphs";
        var hhea = tables["hhea"];
        if (hhea.Length < 36) return "its hhea table is damaged";
        int metrics = U16(d, hhea.Offset + 34);
        if (metrics == 0 || metrics > glyphs) return $"{metrics} glyph metrics for {glyphs} glyphs";
        // The first glyphs have 4 bytes each and the rest 2: 100 glyphs with 60 metrics need 240 +
        // 80 = 320 bytes.
        if (tables["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics)) return "its hmtx table is shorter than its glyphs need";

        return Glyphs(d, tables["loca"], tables["glyf"], locFormat, glyphs) ?? CharacterMaps(d, tables["cmap"])
            ?? (tables.TryGetValue("kern", out var kern) ? Kerning(d, kern) : null);
    }

    private static string? Glyphs(byte[] d, Table loca, Table glyf, int locFormat, int glyphs)
    {
        int entry = locFormat == 0 ? 2 : 4;
        // One entry more than there are glyphs, because a glyph ends where the next one starts.
        // Short entries hold half the offset, so a stored 50 means byte 100.
        if (loca.Length < (long)(glyphs + 1) * entry) return "its loca table is shorter than its glyphs need";
        long Loca(int i) => locFormat == 0 ? 2L * U16(d, loca.Offset + 2L * i) : U32(d, loca.Offset + 4L * i);
        var parts = new List<int>[glyphs];
        long from = Loca(0);
        for (int g = 0; g < glyphs; g++)
        {
            long to = Loca(g + 1);
            if (to < from || to > glyf.Length) return $"glyph {g} lies outside the glyf table";
            // A glyph of no length, such as a space, is skipped and leaves its parts null, which
            // CompositeCycle accepts.
            if (to > from && Glyph(d, new Table(glyf.Offset + from, to - from), glyphs, out parts[g]) is { } why) return $"glyph {g}: {why}";
            from = to;
        }
        return CompositeCycle(parts);
    }

    /// <summary>One glyph's outline: its points' flags and coordinates, or its parts, all inside its own bytes.</summary>
    private static string? Glyph(byte[] d, Table g, int glyphs, out List<int> parts)
    {
        parts = new List<int>();
        if (g.Length < 10) return "shorter than its header";
        int contours = S16(d, g.Offset);
        if (contours >= 0)
        {
            // Steps over the 10-byte header and the last point index of each contour, to the
            // length of the instructions. The two bytes before p are then the final contour's last
            // index, one less than the number of points; without contours they belong to the
            // header, hence the separate case.
            long p = g.Offset + 10 + 2L * contours;
            if (p + 2 > g.End) return "its contours run past its end";
            int points = contours == 0 ? 0 : U16(d, p - 2) + 1;
            p += 2 + U16(d, p);
            if (p > g.End) return "its instructions run past its end";
            long xBytes = 0, yBytes = 0;
            for (int i = 0; i < points;)
            {
                if (p >= g.End) return "its point flags run past its end";
                int flags = d[p++], repeat = 1;
                if ((flags & 8) != 0)
                {
                    if (p >= g.End) return "its point flags run past its end";
                    repeat += d[p++];
                }
                // A repeat may claim more points than are left; only those left have coordinates.
                // Flags 0x0A with a repeat byte of 3 stand for 4 points, but with 3 left they add
                // 3 bytes of x and 6 of y.
                repeat = Math.Min(repeat, points - i);
                xBytes += repeat * ((flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2);
                i += repeat;
            }
            return p + xBytes + yBytes > g.End ? "its points run past its end" : null;
        }
        long at = g.Offset + 10;
        while (true)
        {
            if (at + 4 > g.End) return "its parts run past its end";
            int flags = U16(d, at), part = U16(d, at + 2);
            // CompositeCycle uses these numbers as array indices without a test, so they must be
            // in range here.
            if (part >= glyphs) return $"a part names glyph {part} of {glyphs}";
            parts.Add(part);
            // Flags and glyph number take 4 bytes, the placement 4 or 2, and a scale 2, 4, 8 or
            // none. Flags 0x21 make 8 bytes, with another part following.
            at += 4 + ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);
            if (at > g.End) return "its parts run past its end";
            if ((flags & 0x20) == 0) return null;
        }
    }

    /// <summary>The library draws a part by drawing its glyph: a glyph made of itself never ends.</summary>
    private static string? CompositeCycle(List<int>[] parts)
    {
        // A depth-first walk with its own stack, so deep nesting in a file can't exhaust the
        // thread's. If glyph 5 uses 7 and 7 uses 5, the walk from 5 finds 5 still at -1 and
        // reports it.
        var depth = new int[parts.Length]; // 0 not seen, -1 on the path, else done
        for (int root = 0; root < parts.Length; root++)
        {
            if (depth[root] != 0 || parts[root] is not { Count: > 0 }) continue;
            var path = new Stack<(int Glyph, int Next)>();
            path.Push((root, 0));
            depth[root] = -1;
            while (path.Count > 0)
            {
                var (g, next) = path.Pop();
                if (parts[g] is { } list && next < list.Count)
                {
                    // The glyph goes back with its next part before the child is pushed, so the
                    // stack holds the whole path and its count is the nesting so far.
                    path.Push((g, next + 1));
                    int child = list[next];
                    if (depth[child] == -1) return $"glyph {child} is made of itself";
                    // A finished glyph led to no loop, so a part shared by many glyphs is walked
                    // once.
                    if (depth[child] != 0) continue;
                    if (path.Count >= MaxCompositeDepth) return $"glyph {root} nests its parts more than {MaxCompositeDepth} deep";
                    depth[child] = -1;
                    path.Push((child, 0));
                }
                else depth[g] = 1;
            }
        }
        return null;
    }

    private static string? CharacterMaps(byte[] d, Table cmap)
    {
        int maps = U16(d, cmap.Offset + 2);
        if (4 + 8L * maps > cmap.Length) return "its cmap table is shorter than its maps";
        bool unicode = false;
        for (int i = 0; i < maps; i++)
        {
            long record = cmap.Offset + 4 + 8L * i;
            int platform = U16(d, record), encoding = U16(d, record + 2);
            long at = cmap.Offset + U32(d, record + 4);
            // Eight bytes are enough to read the format and the length wherever the format keeps
            // it.
            if (at + 8 > cmap.End) return $"character map {i} lies outside the cmap table";
            int format = U16(d, at);
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(d, at + 2),
                8 or 10 or 12 or 13 => U32(d, at + 4),
                14 => U32(d, at + 2),
                _ => -1,
            };
            if (length < 0) return $"character map {i} has the unknown format {format}";
            var map = new Table(at, length);
            if (map.End > cmap.End) return $"character map {i} runs past the cmap table";
            if (Map(d, map, format) is { } why) return $"character map {i}: {why}";
            // Each map must pass its checks, but a single Unicode one in these formats is enough
            // to accept the font.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) unicode |= format is 0 or 4 or 6 or 12 or 13;
        }
        return unicode ? null : "it has no Unicode character map";
    }

    private static string? Map(byte[] d, Table m, int format)
    {
        switch (format)
        {
            case 0:
                return m.Length < 262 ? "too short" : null;
            case 6:
                return 10 + 2L * U16(d, m.Offset + 8) > m.Length ? "too short for its characters" : null;
            case 12 or 13:
                return 16 + 12L * U32(d, m.Offset + 12) > m.Length ? "too short for its groups" : null;
            case 4:
                int segments = U16(d, m.Offset + 6) / 2;
                if (16 + 8L * segments > m.Length) return "too short for its segments";
                // The library's binary search steps by these three without a check: they must be the ones the count gives.
                int range = segments == 0 ? 0 : 2 << (int)Math.Log2(segments);
                // For 39 segments the logarithm is 5, so the fields must be 64, 5 and 78 - 64 =
                // 14. Zero segments are handled apart, as zero has no logarithm.
                if (U16(d, m.Offset + 8) != range || U16(d, m.Offset + 10) != (segments == 0 ? 0 : (int)Math.Log2(segments)) || U16(d, m.Offset + 12) != 2 * segments - range)
                    return "its segment search fields do not match its segments";
                // Two bytes of padding follow the ends, and the jump of 4 bytes a segment passes
                // both the starts and the deltas.
                long ends = m.Offset + 14, starts = ends + 2 + 2L * segments, offsets = starts + 4L * segments;
                for (int s = 0; s < segments; s++)
                {
                    int end = U16(d, ends + 2L * s), first = U16(d, starts + 2L * s), rangeOffset = U16(d, offsets + 2L * s);
                    // With a range offset of 0 the glyph comes from the delta alone, and a segment
                    // that ends before it starts holds no characters; neither reads further into
                    // the map.
                    if (rangeOffset == 0 || end < first) continue;
                    // The glyph of the segment's last character is read at this place.
                    long last = offsets + 2L * s + rangeOffset + 2L * (end - first);
                    // The range offset counts from its own place: with 10, for characters 65 to
                    // 90, the last glyph is read 10 + 50 = 60 bytes on.
                    if (last + 2 > m.End) return $"segment {s} reads past the map";
                }
                return null;
            default:
                return null;
        }
    }

    private static string? Kerning(byte[] d, Table kern)
    {
        // A kern table too short for its header, or with no subtables, counts as no kerning rather
        // than damage.
        if (kern.Length < 4 || U16(d, kern.Offset + 2) == 0) return null;
        if (kern.Length < 18) return "its kern table is damaged";
        // Covers the first subtable: 18 bytes of headers and 6 a pair, so 100 pairs need 618.
        return 18 + 6L * U16(d, kern.Offset + 10) > kern.Length ? "its kern table is shorter than its pairs" : null;
    }
}
