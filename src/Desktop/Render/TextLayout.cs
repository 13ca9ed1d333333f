using System.Text;
using FontStashSharp;

namespace KavoHome.Desktop.Render;

/// <summary>One laid-out line: a range of the text and its width in font pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A text broken into lines that fit a width, at one font size. Worked out again only when the text, the size or
/// the width changes, so drawing a steady text allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private static readonly StringBuilder Scratch = new(256);
    private readonly List<TextLine> _lines = new(4);

    public string Text { get; private set; } = "";
    public int FontSize { get; private set; }
    public float MaxWidth { get; private set; } = -1;
    public IReadOnlyList<TextLine> Lines => _lines;
    public int LineCount => _lines.Count;
    public float LineHeight { get; private set; }
    public float Width { get; private set; }
    public float Height => _lines.Count * LineHeight;
    public long LastUsedFrame { get; set; }

    /// <summary>Lays <paramref name="text"/> out again unless it is the same text, size and width as last time.</summary>
    public void Update(string text, SpriteFontBase font, int fontSize, float maxWidth)
    {
        if (ReferenceEquals(text, Text) && fontSize == FontSize && MathF.Abs(maxWidth - MaxWidth) < 0.5f) return;
        Text = text;
        FontSize = fontSize;
        MaxWidth = maxWidth;
        LineHeight = font.LineHeight;
        _lines.Clear();
        Width = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            WrapParagraph(text, start, end, font, maxWidth);
            start = end + 1;
        }
        foreach (var l in _lines) Width = MathF.Max(Width, l.Width);
    }

    private void WrapParagraph(string text, int start, int end, SpriteFontBase font, float maxWidth)
    {
        while (start < end && text[start] == ' ') start++;
        if (start >= end) { _lines.Add(new TextLine(start, 0, 0)); return; }
        int lineStart = start;
        int lastFit = -1;          // end of the longest run of whole words that fits
        float lastFitWidth = 0;
        int i = start;
        while (i <= end)
        {
            bool boundary = i == end || text[i] == ' ';
            if (boundary)
            {
                float w = Measure(text, lineStart, i - lineStart, font);
                if (w <= maxWidth || maxWidth <= 0) { lastFit = i; lastFitWidth = w; }
                else if (lastFit > lineStart)
                {
                    _lines.Add(new TextLine(lineStart, lastFit - lineStart, lastFitWidth));
                    lineStart = SkipSpaces(text, lastFit, end);
                    lastFit = -1;
                    i = lineStart;
                    continue;
                }
                else
                {
                    // One word wider than the box: break it where it must, rather than let it spill out.
                    int next = BreakLongWord(text, lineStart, i, font, maxWidth);
                    if (next == lineStart) { lastFit = i; lastFitWidth = w; i++; continue; } // not even one letter fits
                    lineStart = next;
                    lastFit = -1;
                    i = lineStart;
                    continue;
                }
            }
            i++;
        }
        if (lineStart < end)
        {
            int len = (lastFit > lineStart ? lastFit : end) - lineStart;
            _lines.Add(new TextLine(lineStart, len, Measure(text, lineStart, len, font)));
        }
    }

    private int BreakLongWord(string text, int start, int wordEnd, SpriteFontBase font, float maxWidth)
    {
        int s = start;
        while (s < wordEnd)
        {
            int n = 1;
            while (s + n < wordEnd && Measure(text, s, n + 1, font) <= maxWidth) n++;
            if (s + n >= wordEnd) return s; // the rest fits: carry on with it as the start of a line
            _lines.Add(new TextLine(s, n, Measure(text, s, n, font)));
            s += n;
        }
        return s;
    }

    private static int SkipSpaces(string text, int i, int end)
    {
        while (i < end && text[i] == ' ') i++;
        return i;
    }

    private static float Measure(string text, int start, int length, SpriteFontBase font)
    {
        if (length <= 0) return 0;
        Scratch.Clear();
        Scratch.Append(text, start, length);
        return font.MeasureString(Scratch).X;
    }
}
