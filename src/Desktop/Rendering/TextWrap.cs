namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Breaks text into lines: at line breaks ("\n" or "\r\n"), and at spaces (or inside over-long
/// words) to fit a width. The lines are ranges of the text, so breaking allocates nothing.
/// </summary>
internal static class TextWrap
{
    /// <summary>Fills <paramref name="lines"/> (cleared first) with the ranges of <paramref name="text"/> that make its lines.</summary>
    public static void Lines(string text, float maxWidth, Func<ReadOnlySpan<char>, float> measure, bool wrap, List<Range> lines)
    {
        lines.Clear();
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            // "\r\n" breaks a line like "\n"; a lone "\r" stays part of its line.
            int rawEnd = nl >= 0 && end > start && text[end - 1] == '\r' ? end - 1 : end;
            BreakLine(text, start, rawEnd, maxWidth, measure, wrap, lines);
            if (nl < 0) return;
            start = nl + 1;
        }
    }

    private static void BreakLine(string text, int start, int end, float maxWidth, Func<ReadOnlySpan<char>, float> measure, bool wrap, List<Range> lines)
    {
        if (!wrap || maxWidth <= 0 || measure(text.AsSpan(start, end - start)) <= maxWidth)
        {
            lines.Add(start..end);
            return;
        }
        // The line so far is [from, to); words are separated by single spaces.
        int from = start, to = start;
        int word = start;
        while (true)
        {
            int space = text.IndexOf(' ', word, end - word);
            int wordEnd = space < 0 ? end : space;
            int candidate = to > from ? from : word;
            if (measure(text.AsSpan(candidate, wordEnd - candidate)) <= maxWidth)
            {
                (from, to) = (candidate, wordEnd);
            }
            else
            {
                if (to > from) lines.Add(from..to);
                (from, to) = (word, wordEnd);
                // A word wider than the line is cut where it stops fitting.
                while (to - from > 1 && measure(text.AsSpan(from, to - from)) > maxWidth)
                {
                    int fit = 1;
                    while (fit < to - from && measure(text.AsSpan(from, fit + 1)) <= maxWidth) fit++;
                    lines.Add(from..(from + fit));
                    from += fit;
                }
            }
            if (space < 0) break;
            word = space + 1;
        }
        lines.Add(from..to);
    }
}
