namespace Shiftbot.Game.Mission;

/// <summary>
/// Texts made from a whole number (a clock, a counter), each made once and then reused, so a label
/// that changes every second allocates nothing while the game runs. Texts are made a block at a time.
/// </summary>
public sealed class NumberTexts
{
    private const int Block = 256;
    private const int Largest = 1 << 20;
    private readonly Func<int, string> _make;
    private string?[] _texts = new string?[Block];

    public NumberTexts(Func<int, string> make) => _make = make;

    /// <summary>The text for <paramref name="n"/>; numbers below 0 or very large ones are made each time.</summary>
    public string this[int n]
    {
        get
        {
            if (n < 0 || n > Largest) return _make(n);
            if (n >= _texts.Length) Grow(n);
            if (_texts[n] is { } made) return made;
            // the rest of the block now, so a counter going up makes its texts in one go
            int end = Math.Min((n / Block + 1) * Block, _texts.Length);
            for (int k = n; k < end; k++) _texts[k] ??= _make(k);
            return _texts[n]!;
        }
    }

    /// <summary>Makes the texts for 0..<paramref name="upTo"/> now, so none is made during play.</summary>
    public void Warm(int upTo)
    {
        upTo = Math.Min(upTo, Largest);
        for (int n = 0; n <= upTo; n++) _ = this[n];
    }

    private void Grow(int n)
    {
        int size = _texts.Length;
        while (size <= n) size += Block;
        Array.Resize(ref _texts, size);
    }
}
