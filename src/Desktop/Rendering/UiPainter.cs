using System.Numerics;
using System.Text;
using Raylib_cs;
using Shiftbot.Engine;
using EColor = Shiftbot.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Draws the UI canvases in the UI system's order: images (sprites or plain shapes, partly
/// filled, with borders), texts (wrapped, aligned, outlined), button states and key caps.
/// Text layouts are cached per label and rebuilt only when the text, size or width changes.
/// </summary>
internal sealed unsafe partial class UiPainter : IDisposable
{
    private const float LineSpacing = 1.18f;
    private readonly FontCache _fonts;
    private readonly Dictionary<UiText, TextBlock> _blocks = new();
    private readonly Dictionary<string, TextBlock> _hints = new();
    private readonly List<(UiButton Button, int Depth)> _pendingCaps = new();
    private readonly Vector2[] _fan = new Vector2[FillGeometry.MaxRadialPoints];
    private readonly List<UiText> _stale = new(64);
    private readonly StillUiParts _still = new();
    private readonly UiPictureAtlas _atlas = new();
    private long _frame;

    public UiPainter(string fontFolder)
    {
        _fonts = new FontCache(fontFolder);
        _measure = MeasurePiece;
    }

    public int ElementsDrawn { get; private set; }

    /// <summary>raylib's active 2D batch, so the UI can count the draws it hands to GL.</summary>
    public RenderBatch* Batch { get; set; }

    /// <summary>GL draws the last UI pass made (one per change of texture or drawing mode in the batch).</summary>
    public int BatchDraws { get; private set; }

    private void Flush()
    {
        if (Batch != null) BatchDraws += Batch->DrawCounter;
        Rlgl.DrawRenderBatchActive();
    }

    private sealed class TextBlock
    {
        public string Text = "";
        public int PixelSize;
        public bool Bold;
        public bool Wrap;
        public float WrapWidth;
        /// <summary>Lines as zero-terminated UTF-8; the first <see cref="LineCount"/> hold the text, the rest are kept for later texts.</summary>
        public byte[][] Lines = Array.Empty<byte[]>();
        public float[] Widths = Array.Empty<float>();
        public int LineCount;
        public long LastFrame;

        public void SetLineCount(int count)
        {
            if (Lines.Length < count)
            {
                int size = Math.Max(count, Lines.Length * 2);
                Array.Resize(ref Lines, size);
                Array.Resize(ref Widths, size);
            }
            LineCount = count;
        }

        /// <summary>Puts <paramref name="text"/> into line <paramref name="index"/>, in its kept buffer when that is large enough.</summary>
        public byte[] SetLine(int index, ReadOnlySpan<char> text) => Lines[index] = Utf8Into(Lines[index], text);
    }

    /// <summary>Zero-terminated UTF-8 of <paramref name="text"/> in <paramref name="buffer"/>, or in a larger new one.</summary>
    private static byte[] Utf8Into(byte[]? buffer, ReadOnlySpan<char> text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        if (buffer == null || buffer.Length < count + 1) buffer = new byte[Math.Max(count + 1, Math.Max(32, (buffer?.Length ?? 0) * 2))];
        Encoding.UTF8.GetBytes(text, buffer);
        buffer[count] = 0;
        return buffer;
    }

    /// <summary>Cached parts (<see cref="UiCache"/>) are drawn from kept pictures; off, everything is drawn live.</summary>
    public bool CacheParts { get; set; } = true;

    /// <summary>Cached parts drawn from their kept pictures in the last pass.</summary>
    public int PicturesDrawn { get; private set; }

    /// <summary>Pictures of cached parts drawn again in the last pass (because they changed).</summary>
    public int PicturesMade { get; private set; }

    /// <summary>
    /// Finds the UI's cached parts and draws those that changed into their pictures. Called at the
    /// start of a frame, before the 3D, while software GL has nothing else to finish; <see cref="Draw"/>
    /// calls it itself if the frame did not.
    /// </summary>
    public void Prepare(World world, TextureCache textures, long frame, int width, int height)
    {
        _preparedFrame = frame;
        _frame = frame;
        PicturesMade = 0;
        _screenWidth = width;
        _screenHeight = _targetHeight = height;
        _order = world.Ui.DrawOrder();
        float scale = world.Ui.Scale;
        if (world.Scenes.LoadCount != _warmedLoads || scale != _warmedScale) WarmFonts(world, scale);
        if (!CacheParts) return;
        _still.Find(_order, world.Ui, frame, _fonts.PagesMade);
        if (frame % 60 == 0) TouchPictureTextures(_order, textures, frame);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        MakePictures(_order, world, scale, textures);
        Flush();
        if (_shapesTexture != 0) Raylib.SetShapesTexture(default, default);
        _shapesTexture = 0;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The sprites inside kept pictures are not drawn every frame: keeps their GPU textures, so
    /// the texture cache does not free them and drawing the picture again does not upload them anew.
    /// </summary>
    private void TouchPictureTextures(IReadOnlyList<UiElementRef> order, TextureCache textures, long frame)
    {
        var parts = _still.Shown;
        for (int n = 0; n < parts.Count; n++)
            for (int i = parts[n].Start; i < parts[n].End; i++)
                if (order[i].Object.Get<UiImage>() is { Sprite: { } sprite }) textures.Get(sprite.Texture, frame);
    }

    private int _warmedLoads = -1;
    private float _warmedScale = -1f;

    /// <summary>
    /// Makes the fonts and outline pages that every text and key cap of the world (shown or hidden)
    /// needs at this UI scale, all at once: a scene's first frame or a change of window size pays for
    /// them, not a frame of play (a page made later would also have every picture drawn again).
    /// </summary>
    private void WarmFonts(World world, float scale)
    {
        _warmedLoads = world.Scenes.LoadCount;
        _warmedScale = scale;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Get<UiText>() is { } text)
            {
                int size = TextSize(text.FontSize, scale);
                _fonts.GetPage(text.Bold, size, (int)OutlineThickness(size));
            }
            if (obj.Get<UiButton>() is not null) _fonts.GetPage(true, CapTextSize(scale), (int)OutlineThickness(CapTextSize(scale)));
        }
        _fonts.GrowAllPending();
    }

    private long _preparedFrame = -1;
    private IReadOnlyList<UiElementRef> _order = Array.Empty<UiElementRef>();

    /// <summary>Draws the UI over the 3D, into a target <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public void Draw(World world, TextureCache textures, long frame, int width, int height)
    {
        BatchDraws = 0;
        if (_preparedFrame != frame || _screenWidth != width || _screenHeight != height) Prepare(world, textures, frame, width, height);
        ElementsDrawn = 0;
        PicturesDrawn = 0;
        _shapesTexture = 0;
        var order = _order;
        float scale = world.Ui.Scale;
        _targetHeight = height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var parts = _still.Shown;
        int next = 0;
        UiRect? clip = null;
        for (int i = 0; i < order.Count; i++)
        {
            var e = order[i];
            FlushCaps(e.Depth, world, scale);
            // A mask's children draw inside its rectangle only.
            var elementClip = world.Ui.ScreenClip(i);
            if (elementClip != clip)
            {
                if (clip != null) EndClip();
                if (elementClip is { } c) BeginClip(c);
                clip = elementClip;
            }
            if (CacheParts && next < parts.Count && parts[next].Start == i)
            {
                var part = parts[next++];
                if (part.Kept)
                {
                    DrawPicture(part);
                    i = part.End - 1;
                    continue;
                }
            }
            Straight();
            DrawElement(e, world, scale, textures);
        }
        if (clip != null) EndClip();
        FlushCaps(int.MinValue, world, scale);
        Straight();
        Flush();
        // Back to raylib's own white pixel for whatever draws shapes after the UI.
        if (_shapesTexture != 0) Raylib.SetShapesTexture(default, default);
        Rlgl.EnableBackfaceCulling();
        if (frame % 300 == 0) SweepBlocks();
        // After the window's first frame, so start-up does not wait for them.
        if (frame > 1) _fonts.GrowPending();
    }

    private void DrawElement(UiElementRef e, World world, float scale, TextureCache textures)
    {
        scale *= e.Scale;
        var obj = e.Object;
        var rect = world.Ui.ScreenRect(e.Rect);
        var button = obj.Get<UiButton>();
        if (button is { Enabled: false }) button = null;
        var image = obj.Get<UiImage>();
        if (image is { Enabled: true })
        {
            DrawImage(image, rect, scale, ButtonTint(button, image.Color), textures);
            ElementsDrawn++;
        }
        var text = obj.Get<UiText>();
        if (text is { Enabled: true } && text.Text.Length > 0)
        {
            DrawText(text, rect, scale, button is { Interactable: false } ? Disabled(text.Color) : text.Color);
            ElementsDrawn++;
        }
        if (button is { IsFocused: true }) DrawFocus(rect, scale);
        if (button != null && button.KeyHint.Length > 0) _pendingCaps.Add((button, e.Depth));
    }

    // The keyboard and gamepad focus: a bright frame just outside the button.
    private void DrawFocus(UiRect rect, float scale)
    {
        Straight();
        float pad = MathF.Round(4f * scale), width = MathF.Max(2f, MathF.Round(3f * scale));
        var r = new Rectangle(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        float roundness = Math.Clamp(14f * scale / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 4, width, new RColor(255, 214, 64, 255));
        ElementsDrawn++;
    }

    private uint _shapesTexture;

    /// <summary>Shapes take their white from the page of the last text, so they stay in that text's batch.</summary>
    private void UseShapes(FontCache.Page page)
    {
        if (page.Texture.Id == _shapesTexture) return;
        _shapesTexture = page.Texture.Id;
        Raylib.SetShapesTexture(page.Texture, page.White);
    }

    // ---------------- images ----------------

    private void DrawImage(UiImage image, UiRect rect, float scale, EColor color, TextureCache textures)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var tint = RaylibRenderer.ToRaylib(color);
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Sprite is { } sprite)
        {
            var tex = textures.Get(sprite.Texture, _frame);
            if (image.PreserveAspect) rect = FillGeometry.Fit(rect, sprite.Width, sprite.Height);
            var source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
            if (fill < 1f && image.FillMethod == FillMethod.Radial)
            {
                DrawFan(rect, fill, tex, source, tint);
            }
            else if (fill > 0f)
            {
                var shown = Clip(rect, fill, image.FillMethod);
                // The sprite rows shown are those of the visible part of the rectangle.
                float u0 = (shown.X - rect.X) / rect.Width, v0 = (shown.Y - rect.Y) / rect.Height;
                var src = new Rectangle(source.X + source.Width * u0, source.Y + source.Height * v0,
                    source.Width * shown.Width / rect.Width, source.Height * shown.Height / rect.Height);
                if (color.A > 0f) Raylib.DrawTexturePro(tex, src, ToRect(shown), Vector2.Zero, 0f, tint);
            }
            DrawBorder(image, rect, scale);
            return;
        }

        if (color.A > 0f && fill > 0f)
        {
            if (fill >= 1f) DrawShape(image.Shape, rect, scale, tint);
            else if (image.FillMethod == FillMethod.Radial)
            {
                if (image.Shape == ImageShape.Circle)
                {
                    var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                    Raylib.DrawCircleSector(c, MathF.Min(rect.Width, rect.Height) / 2, -90f, -90f + 360f * fill, Math.Max(2, (int)(CircleSegments(rect) * fill)), tint);
                }
                else DrawFan(rect, fill, TextureCache.White, new Rectangle(0, 0, 1, 1), tint);
            }
            else
            {
                // Cut the whole shape with a scissor so rounded ends stay rounded.
                var shown = Clip(rect, fill, image.FillMethod);
                BeginClip(shown);
                DrawShape(image.Shape, rect, scale, tint);
                EndClip();
            }
        }
        DrawBorder(image, rect, scale);
    }

    private static UiRect Clip(UiRect rect, float fill, FillMethod method) =>
        method == FillMethod.Vertical ? FillGeometry.Vertical(rect, fill) : FillGeometry.Horizontal(rect, fill);

    private static void DrawShape(ImageShape shape, UiRect rect, float scale, RColor tint)
    {
        switch (shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleRec(ToRect(rect), tint);
                break;
            case ImageShape.Circle:
                if (MathF.Abs(rect.Width - rect.Height) < 1f)
                    Raylib.DrawCircleSector(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), rect.Width / 2, 0f, 360f, CircleSegments(rect), tint);
                else
                    Raylib.DrawEllipse((int)(rect.X + rect.Width / 2), (int)(rect.Y + rect.Height / 2), rect.Width / 2, rect.Height / 2, tint);
                break;
            default:
                Raylib.DrawRectangleRounded(ToRect(rect), Roundness(rect, scale), CornerSegments(rect, scale), tint);
                break;
        }
    }

    private static void DrawBorder(UiImage image, UiRect rect, float scale)
    {
        if (image.Border.A <= 0f) return;
        var c = RaylibRenderer.ToRaylib(image.Border);
        float thick = BorderThickness(scale);
        switch (image.Sprite != null ? ImageShape.Rectangle : image.Shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleLinesEx(ToRect(rect), thick, c);
                break;
            case ImageShape.Circle:
                var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                float r = MathF.Min(rect.Width, rect.Height) / 2;
                Raylib.DrawRing(centre, r - thick, r, 0f, 360f, CircleSegments(rect), c);
                break;
            default:
                Raylib.DrawRectangleRoundedLinesEx(ToRect(rect), Roundness(rect, scale), CornerSegments(rect, scale), thick, c);
                break;
        }
    }

    private static float BorderThickness(float scale) => MathF.Max(1f, MathF.Round(2f * scale));

    /// <summary>Corners of about 16 canvas units, never more than half the short side (pills for thin bars).</summary>
    private static float Roundness(UiRect r, float scale)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        if (shortSide <= 0) return 0;
        return Math.Clamp(2f * CornerRadius(r, scale) / shortSide, 0f, 1f);
    }

    private static float CornerRadius(UiRect r, float scale) => MathF.Min(16f * scale, MathF.Min(r.Width, r.Height) / 2f);

    // Every UI vertex is shaded on the CPU by software GL: as few segments as still look round.
    private static int CornerSegments(UiRect r, float scale) => Math.Clamp((int)(CornerRadius(r, scale) / 2.5f), 2, 10);

    private static int CircleSegments(UiRect r) => Math.Clamp((int)(MathF.Min(r.Width, r.Height) / 3f), 12, 64);

    private void DrawFan(UiRect rect, float fill, Texture2D texture, Rectangle source, RColor tint)
    {
        int n = FillGeometry.Radial(rect, fill, _fan);
        if (n < 3) return;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(_fan[0], rect, texture, source);
            Vertex(_fan[i + 1], rect, texture, source);
            Vertex(_fan[i], rect, texture, source);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, UiRect rect, Texture2D texture, Rectangle source)
    {
        float u = (source.X + source.Width * (p.X - rect.X) / rect.Width) / texture.Width;
        float v = (source.Y + source.Height * (p.Y - rect.Y) / rect.Height) / texture.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---------------- buttons ----------------

    internal static EColor ButtonTint(UiButton? b, EColor c)
    {
        if (b == null) return c;
        if (!b.Interactable) return Disabled(c);
        if (b.IsHeld) return new EColor(c.R * 0.74f, c.G * 0.74f, c.B * 0.74f, c.A);
        if (b.IsHovered) return EColor.Lerp(c, EColor.White.WithAlpha(c.A), 0.16f);
        return c;
    }

    internal static EColor Disabled(EColor c)
    {
        float grey = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        var g = new EColor(grey, grey, grey, c.A);
        return (EColor.Lerp(c, g, 0.75f) * 0.8f) with { A = c.A * 0.6f };
    }

    private void FlushCaps(int depth, World world, float scale)
    {
        // A key cap goes on top of its button's whole subtree: draw it once the order leaves that subtree.
        while (_pendingCaps.Count > 0 && _pendingCaps[^1].Depth >= depth)
        {
            var (button, _) = _pendingCaps[^1];
            _pendingCaps.RemoveAt(_pendingCaps.Count - 1);
            var rt = button.SceneObject.Get<RectTransform>();
            if (rt != null) DrawKeyCap(button, world.Ui.ScreenRect(rt), scale);
        }
    }

    private void DrawKeyCap(UiButton button, UiRect rect, float scale)
    {
        Straight();
        var cap = KeyCap(button, rect, scale, out var block, out var font, out int size);
        if (_fonts.GetPage(true, size, (int)OutlineThickness(size)) is { } page) { UseShapes(page); font = page.Fill; }
        float alpha = button.Interactable ? 1f : 0.5f;
        float roundness = Math.Clamp(8f * scale / cap.Height, 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(cap.X, cap.Y + CapShadow(scale), cap.Width, cap.Height), roundness, 3, new RColor(0, 0, 0, (int)(110 * alpha)));
        Raylib.DrawRectangleRounded(cap, roundness, 3, new RColor(250, 250, 252, (int)(235 * alpha)));
        // raylib draws borders of one pixel or less as GL lines, a draw of their own: just over one pixel they are quads in the page's batch.
        Raylib.DrawRectangleRoundedLinesEx(cap, roundness, 3, CapBorder(scale), new RColor(40, 44, 52, (int)(150 * alpha)));
        var pos = new Vector2(MathF.Round(cap.X + (cap.Width - block.Widths[0]) / 2), MathF.Round(cap.Y + (cap.Height - size) / 2));
        fixed (byte* p = block.Lines[0]) Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0f, new RColor(30, 34, 42, (int)(255 * alpha)));
    }

    /// <summary>A key cap's badge (its shadow falls up to <see cref="CapShadow"/> below it), with the hint's layout.</summary>
    private Rectangle KeyCap(UiButton button, UiRect rect, float scale, out TextBlock block, out Font font, out int size)
    {
        size = CapTextSize(scale);
        font = _fonts.Get(true, size);
        if (!_hints.TryGetValue(button.KeyHint, out block!))
        {
            block = new TextBlock { Text = button.KeyHint, Lines = new[] { Utf8(button.KeyHint) }, LineCount = 1 };
            _hints.Add(button.KeyHint, block);
        }
        if (block.PixelSize != size)
        {
            block.PixelSize = size;
            block.Widths = new[] { Measure(font, block.Lines[0], size) };
        }
        float h = MathF.Round(size * 1.55f);
        float w = MathF.Max(h, MathF.Round(block.Widths[0] + 12f * scale));
        // A badge on the top-right corner, mostly above the button so it never covers the label.
        return new Rectangle(MathF.Round(rect.X + rect.Width - w * 0.75f), MathF.Round(rect.Y - h * 0.55f), w, h);
    }

    /// <summary>Text of <paramref name="fontSize"/> at this UI scale, in whole pixels (never too small to read).</summary>
    private static int TextSize(float fontSize, float scale) => Math.Max(6, (int)MathF.Round(fontSize * scale));

    private static int CapTextSize(float scale) => TextSize(13f, scale);

    /// <summary>The outline around text of <paramref name="size"/> pixels, in whole pixels.</summary>
    private static float OutlineThickness(int size) => MathF.Max(1f, MathF.Round(size / 16f));

    private static float CapShadow(float scale) => MathF.Max(1f, 2f * scale);

    private static float CapBorder(float scale) => MathF.Max(1.01f, scale);

    // ---------------- text ----------------

    private void DrawText(UiText text, UiRect rect, float scale, EColor color)
    {
        int size = TextSize(text.FontSize, scale);
        var font = _fonts.Get(text.Bold, size);
        var block = Layout(text, font, size, rect.Width);
        float lineHeight = MathF.Round(size * LineSpacing);
        float blockHeight = lineHeight * (block.LineCount - 1) + size;
        float y = text.Align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Y + rect.Height - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) / 2,
        };
        var fg = RaylibRenderer.ToRaylib(color);
        var outline = new RColor(8, 10, 14, (int)(Math.Clamp(color.A, 0f, 1f) * 200f));
        float thick = OutlineThickness(size);
        var page = _fonts.GetPage(text.Bold, size, (int)thick);
        if (page != null) { UseShapes(page); font = page.Fill; }
        bool outlined = text.Outline && color.A > 0f;
        for (int i = 0; i < block.LineCount; i++, y += lineHeight)
        {
            float x = text.Align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.X + rect.Width - block.Widths[i],
                _ => rect.X + (rect.Width - block.Widths[i]) / 2,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            fixed (byte* p = block.Lines[i])
            {
                if (outlined && page != null)
                {
                    Raylib.DrawTextEx(page.Outline, (sbyte*)p, pos, size, 0f, outline);
                }
                else if (outlined)
                {
                    // Text too large for a grown atlas: four diagonal copies, big titles all eight.
                    int copies = size >= 32 ? 8 : 4;
                    for (int k = 8 - copies; k < 8; k++)
                    {
                        var o = new Vector2(OutlineX[k], OutlineY[k]) * thick;
                        Raylib.DrawTextEx(font, (sbyte*)p, pos + o, size, 0f, outline);
                    }
                }
                Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0f, fg);
            }
        }
    }

    // The axis offsets first, then the four diagonals (the ones small text uses).
    private static readonly float[] OutlineX = { 0, -1, 1, 0, -1, 1, -1, 1 };
    private static readonly float[] OutlineY = { -1, 0, 0, 1, -1, -1, 1, 1 };

    private TextBlock Layout(UiText text, Font font, int size, float width)
    {
        if (!_blocks.TryGetValue(text, out var b))
        {
            b = new TextBlock();
            _blocks.Add(text, b);
        }
        b.LastFrame = _frame;
        bool widthMatters = text.Wrap;
        if (b.Text == text.Text && b.PixelSize == size && b.Bold == text.Bold && b.Wrap == text.Wrap
            && (!widthMatters || MathF.Abs(b.WrapWidth - width) < 0.5f) && b.LineCount > 0)
            return b;
        Relayout(b, text, font, size, width);
        return b;
    }

    // A text is laid out again only when it changed; its line buffers are kept, so that allocates
    // nothing once they are large enough (the clock, counters, mission messages).
    private void Relayout(TextBlock b, UiText text, Font font, int size, float width)
    {
        b.Text = text.Text;
        b.PixelSize = size;
        b.Bold = text.Bold;
        b.Wrap = text.Wrap;
        b.WrapWidth = width;
        if (!text.Wrap && text.Text.AsSpan().IndexOfAny('\n', '\r') < 0)
        {
            b.SetLineCount(1);
            b.Widths[0] = Measure(font, b.SetLine(0, text.Text), size);
            return;
        }
        _measureFont = font;
        _measureSize = size;
        TextWrap.Lines(text.Text, width, _measure, text.Wrap, _ranges);
        b.SetLineCount(_ranges.Count);
        for (int i = 0; i < _ranges.Count; i++)
            b.Widths[i] = Measure(font, b.SetLine(i, text.Text.AsSpan()[_ranges[i]]), size);
    }

    private readonly List<Range> _ranges = new();
    private readonly Func<ReadOnlySpan<char>, float> _measure;
    private Font _measureFont;
    private int _measureSize;
    private byte[] _measureBuffer = new byte[256];

    /// <summary>Width of a piece of the text being wrapped, in <see cref="_measureFont"/> at <see cref="_measureSize"/>.</summary>
    private float MeasurePiece(ReadOnlySpan<char> piece)
    {
        _measureBuffer = Utf8Into(_measureBuffer, piece);
        return Measure(_measureFont, _measureBuffer, _measureSize);
    }

    private static float Measure(Font font, byte[] utf8, int size)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f).X;
    }

    private static byte[] Utf8(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    private void SweepBlocks()
    {
        // Only destroyed texts go: a hidden one (a form's HUD while another form is played) keeps its
        // layout and its buffers, so showing it again lays nothing out anew.
        foreach (var (text, _) in _blocks)
            if (text.IsDestroyed) _stale.Add(text);
        foreach (var t in _stale) _blocks.Remove(t);
        _stale.Clear();
    }

    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        _atlas.Dispose();
        _fonts.Dispose();
    }
}
