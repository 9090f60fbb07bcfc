/*
 * Wraps the source's text by character count into lines and writes one page of them to the view.
 * OnUpdate watches for a new source text, and every scroll goes through ScrollBy, which limits the
 * position and redraws only when it moves.
 */
using System.Text;
using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>Shows a long text one page of lines at a time; buttons, page keys and the wheel scroll it.</summary>
public sealed class ScrollText : Component
{
    public UiText? source;
    public UiText? view;
    public int linesPerPage = 15;
    public int charsPerLine = 100;

    private readonly List<string> _lines = new();
    private string? _seen;
    private int _first;

    /// <summary>Index of the first line shown.</summary>
    public int FirstLine => _first;

    public int LineCount => _lines.Count;

    protected override void OnUpdate()
    {
        var text = source?.Text;
        // Compares references, not characters, so a new string with equal content also rewraps and
        // returns to the top.
        if (!ReferenceEquals(text, _seen))
        {
            _seen = text;
            Rewrap(text ?? "");
            _first = 0;
            Show();
        }
        float wheel = World.Input.Wheel;
        if (wheel > 0) ScrollBy(-3);
        else if (wheel < 0) ScrollBy(3);
    }

    /// <summary>
    /// Moves one line less than a page: with 15 lines it moves 14, keeping one line in sight.
    /// </summary>
    public void ScrollUp() => ScrollBy(-linesPerPage + 1);

    public void ScrollDown() => ScrollBy(linesPerPage - 1);

    private void ScrollBy(int lines)
    {
        // The last page stays full: 40 lines at 15 per page give a highest first line of 25.
        int max = Math.Max(0, _lines.Count - linesPerPage);
        int next = Math.Clamp(_first + lines, 0, max);
        if (next == _first) return;
        _first = next;
        Show();
    }

    private void Show()
    {
        if (view == null) return;
        var sb = new StringBuilder();
        for (int i = _first; i < Math.Min(_lines.Count, _first + linesPerPage); i++)
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(_lines[i]);
        }
        view.Text = sb.ToString();
    }

    private void Rewrap(string text)
    {
        _lines.Clear();
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in raw.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The 1 is the joining space: at a limit of 100, a line of 95 takes a 4-letter
                // word but not a 5-letter one. A word longer than the limit gets its own line
                // uncut.
                if (line.Length > 0 && line.Length + 1 + word.Length > charsPerLine)
                {
                    _lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            // Runs for blank source lines too, which keeps paragraph gaps; empty text yields one
            // empty line.
            _lines.Add(line.ToString());
        }
    }
}
