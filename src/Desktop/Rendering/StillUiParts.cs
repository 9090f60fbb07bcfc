using Shiftbot.Engine;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Finds the UI's cached parts (elements marked <see cref="UiCache"/>, each with its subtree) in the
/// draw order and tells, from a signature of everything that decides their look, which kept pictures
/// are still good, which must be drawn again into the picture and which are drawn live because they
/// keep changing. Allocates nothing per frame once every part has been seen.
/// </summary>
internal sealed class StillUiParts
{
    /// <summary>Frames without a change after which a part that kept changing is kept as a picture again.</summary>
    public const int SettleFrames = 10;

    /// <summary>
    /// A part whose picture is drawn again within this many frames three times running ticks (a clock):
    /// it is drawn live, which costs less than a picture drawn and read back every second.
    /// </summary>
    public const int TickFrames = 150;

    /// <summary>Frames without a change after which a ticking part is kept as a picture again.</summary>
    public const int TickSettleFrames = 240;

    public sealed class Part
    {
        public UiCache Key = null!;
        /// <summary>First and one past the last index of the part in this frame's draw order.</summary>
        public int Start, End;
        public int Depth;
        public ulong Signature;
        /// <summary>The kept picture shows the current signature.</summary>
        public bool Kept;
        /// <summary>It changed in two frames in a row: drawn live until it settles.</summary>
        public bool Busy;
        public bool ChangedLastFrame;
        /// <summary>It keeps needing new pictures every second or so: drawn live until it has been still for a while.</summary>
        public bool Ticking;
        public int QuickLooks;
        public long LastNewLook = long.MinValue / 2;
        public int QuietFrames;
        public long SeenFrame = -1;
        /// <summary>Where the picture goes on the screen, in whole pixels (set by the painter).</summary>
        public int X, Y, Width, Height;
        /// <summary>Its room in the painter's picture atlas, when it has one.</summary>
        public int SlotX, SlotY, SlotWidth, SlotHeight;
        public bool HasSlot;
        /// <summary>
        /// The picture it showed before its last change, kept in a room of its own: a part that goes back
        /// and forth between two looks (key hints for the keys and for the pad) shows either without drawing it again.
        /// </summary>
        public Look Other;
        public bool HasOther;

        /// <summary>The picture it shows now: its look, where it goes and its room.</summary>
        public Look Current
        {
            get => new(Signature, X, Y, Width, Height, SlotX, SlotY, SlotWidth, SlotHeight);
            set => (Signature, X, Y, Width, Height, SlotX, SlotY, SlotWidth, SlotHeight) = value;
        }

        /// <summary>The picture must be drawn again now.</summary>
        public bool NeedsPicture => !Kept && !Busy && !Ticking;
    }

    /// <summary>A kept picture of a part: the signature it shows, where it goes on the screen and its room in the atlas.</summary>
    public readonly record struct Look(ulong Signature, int X, int Y, int Width, int Height, int SlotX, int SlotY, int SlotWidth, int SlotHeight);

    private readonly Dictionary<UiCache, Part> _parts = new();
    private readonly List<Part> _shown = new();
    // Room for the parts a scene forgets at once, so forgetting them allocates nothing.
    private readonly List<UiCache> _gone = new(32);

    /// <summary>The cached parts of the last <see cref="Find"/>, in draw order.</summary>
    public IReadOnlyList<Part> Shown => _shown;

    /// <summary>All parts with state (shown or not seen for a while).</summary>
    public IEnumerable<Part> All => _parts.Values;

    /// <summary>
    /// Finds the cached parts in <paramref name="order"/> and updates their state.
    /// <paramref name="version"/> stands for whatever else changes pictures (loaded fonts, for one).
    /// </summary>
    public void Find(IReadOnlyList<UiElementRef> order, UiSystem ui, long frame, int version)
    {
        _shown.Clear();
        float scale = ui.Scale;
        for (int i = 0; i < order.Count; i++)
        {
            var e = order[i];
            var key = e.Object.Get<UiCache>();
            if (key is not { Enabled: true }) continue;
            int end = i + 1;
            while (end < order.Count && order[end].Depth > e.Depth) end++;
            if (!_parts.TryGetValue(key, out var part))
            {
                part = new Part { Key = key };
                _parts.Add(key, part);
            }
            part.Start = i;
            part.End = end;
            part.Depth = e.Depth;
            Update(part, Sign(order, i, end, ui, scale, version), frame);
            _shown.Add(part);
            // A marked element inside a cached part belongs to that part's picture.
            i = end - 1;
        }
        if (frame % 60 == 0) Forget();
    }

    private static void Update(Part part, ulong signature, long frame)
    {
        bool seenBefore = part.SeenFrame == frame - 1;
        bool changed = part.SeenFrame < 0 || signature != part.Signature;
        if (changed)
        {
            if (part.SeenFrame >= 0) KeepOrSwap(part, signature);
            else part.Kept = false;
            part.Signature = signature;
            if (part.ChangedLastFrame && seenBefore) part.Busy = true;
            part.QuietFrames = 0;
        }
        else
        {
            ++part.QuietFrames;
            if (part.QuietFrames >= SettleFrames) part.Busy = false;
            if (part.QuietFrames >= TickSettleFrames) part.Ticking = false;
        }
        part.ChangedLastFrame = changed;
        part.SeenFrame = frame;
    }

    /// <summary>
    /// A part changed to <paramref name="signature"/>: back to the look of its other picture, the two
    /// swap places; otherwise its picture, if it shows the look it leaves, becomes the other one and
    /// the new look gets a room of its own.
    /// </summary>
    private static void KeepOrSwap(Part part, ulong signature)
    {
        if (part.HasOther && part.Other.Signature == signature)
        {
            bool wasKept = part.Kept && part.HasSlot;
            (part.Current, part.Other) = (part.Other, part.Current);
            part.HasOther = wasKept;
            part.HasSlot = true;
            part.Kept = true;
            return;
        }
        if (part.Kept && part.HasSlot)
        {
            part.Other = part.Current;
            part.HasOther = true;
            part.HasSlot = false;
        }
        part.Kept = false;
    }

    /// <summary>Called once the part's picture has been drawn for its current signature.</summary>
    public static void MarkKept(Part part)
    {
        part.Kept = true;
        part.QuickLooks = part.SeenFrame - part.LastNewLook <= TickFrames ? part.QuickLooks + 1 : 0;
        part.LastNewLook = part.SeenFrame;
        if (part.QuickLooks >= 3) part.Ticking = true;
    }

    /// <summary>Every kept picture is to be drawn again (their room was moved or lost).</summary>
    public void DropPictures()
    {
        foreach (var p in _parts.Values) { p.Kept = false; p.HasSlot = false; p.HasOther = false; }
    }

    private void Forget()
    {
        foreach (var (key, _) in _parts)
            // A hidden part keeps its state and pictures: shown again (a form's HUD after a transformation
            // back) it needs no new picture. Only destroyed parts go.
            if (key.IsDestroyed) _gone.Add(key);
        foreach (var key in _gone) _parts.Remove(key);
        _gone.Clear();
    }

    // ---------------- signature ----------------

    private static ulong Sign(IReadOnlyList<UiElementRef> order, int start, int end, UiSystem ui, float scale, int version)
    {
        var h = new Hash64();
        h.Add(scale);
        h.Add(version);
        int rootDepth = order[start].Depth;
        for (int i = start; i < end; i++)
        {
            var e = order[i];
            var obj = e.Object;
            h.Add(e.Depth - rootDepth);
            var r = ui.ScreenRect(e.Rect);
            h.Add(r.X); h.Add(r.Y); h.Add(r.Width); h.Add(r.Height);
            var button = obj.Get<UiButton>();
            if (button is { Enabled: false }) button = null;
            if (button != null)
            {
                h.Add(button.Interactable ? 1 : 0);
                h.Add(button.IsFocused ? 1 : 0);
                h.Add(button.KeyHint);
            }
            if (obj.Get<UiImage>() is { Enabled: true } image)
            {
                h.Add(1);
                if (image.Sprite is { } s)
                {
                    h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(s));
                    h.Add(s.Texture.Id); h.Add(s.Texture.Version);
                }
                h.Add(UiPainter.ButtonTint(button, image.Color));
                h.Add(image.FillAmount);
                h.Add((int)image.FillMethod | (int)image.Shape << 4 | (image.PreserveAspect ? 1 << 8 : 0));
                h.Add(image.Border);
            }
            if (obj.Get<UiText>() is { Enabled: true } text && text.Text.Length > 0)
            {
                h.Add(2);
                h.Add(text.Text);
                h.Add(text.FontSize);
                h.Add(button is { Interactable: false } ? UiPainter.Disabled(text.Color) : text.Color);
                h.Add((int)text.Align | (text.Bold ? 1 << 8 : 0) | (text.Wrap ? 1 << 9 : 0) | (text.Outline ? 1 << 10 : 0));
            }
        }
        return h.Value;
    }

    /// <summary>FNV-1a over 32-bit words, 64 bits wide.</summary>
    private struct Hash64
    {
        private ulong _h;
        public Hash64() => _h = 14695981039346656037UL;
        public readonly ulong Value => _h;
        public void Add(int v) { _h ^= (uint)v; _h *= 1099511628211UL; }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
        public void Add(string s)
        {
            Add(s.Length);
            foreach (char ch in s) Add(ch);
        }
    }
}
