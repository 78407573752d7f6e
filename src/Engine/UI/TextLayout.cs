using SixFields.Engine.Rendering;

namespace SixFields.Engine.UI;

/// <summary>One laid-out line: a slice of the text's UTF-8 bytes and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Line breaking: at each '\n', and at spaces where a line would pass the width (a longer word stays whole).</summary>
public static class TextLayout
{
    public static void Break(ReadOnlySpan<byte> utf8, float size, float maxWidth, bool wrap, IDraw2D measure, List<TextLine> into)
    {
        into.Clear();
        int start = 0;
        while (true)
        {
            int nl = utf8[start..].IndexOf((byte)'\n');
            int end = nl < 0 ? utf8.Length : start + nl;
            BreakParagraph(utf8, start, end, size, wrap ? maxWidth : float.PositiveInfinity, measure, into);
            if (nl < 0) break;
            start = end + 1;
        }
    }

    private static void BreakParagraph(ReadOnlySpan<byte> s, int start, int end, float size, float maxWidth,
        IDraw2D measure, List<TextLine> into)
    {
        int lineStart = start;
        int i = start;
        int lastFit = -1; // end of the last word that fitted on this line
        while (true)
        {
            while (i < end && s[i] != (byte)' ') i++; // end of the word
            float w = measure.MeasureText(s[lineStart..i], size).X;
            if (w > maxWidth && lastFit > lineStart)
            {
                into.Add(new TextLine(lineStart, lastFit - lineStart, measure.MeasureText(s[lineStart..lastFit], size).X));
                lineStart = lastFit + 1;
                while (lineStart < end && s[lineStart] == (byte)' ') lineStart++;
                i = lineStart;
                lastFit = -1;
                continue;
            }
            if (i >= end)
            {
                into.Add(new TextLine(lineStart, end - lineStart, w));
                return;
            }
            lastFit = i;
            i++;
        }
    }
}
