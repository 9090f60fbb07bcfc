using System.Numerics;
using Raylib_cs;
using Shiftbot.Engine;
using RColor = Raylib_cs.Color;

namespace Shiftbot.Desktop.Rendering;

// Cached parts: each is drawn once, at the start of a frame while the GPU is idle, into a staging
// target (on a clear background, its colours premultiplied by their coverage), read back and put
// into its slot of the picture atlas, a plain texture; then it is shown as one quad a frame until
// it changes. (Software GL waits for the whole frame's rasterising when a frame samples a texture
// that has been drawn into, so the atlas itself is never a render target.)
internal sealed unsafe partial class UiPainter
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>Shift from window pixels to the atlas while a picture is drawn (zero otherwise).</summary>
    private Vector2 _shift;
    private bool _inPicture;
    private int _clipX, _clipY, _clipWidth, _clipHeight;
    private bool _premultiplied;

    /// <summary>
    /// Pictures drawn again in one frame at most: the rest are drawn live until their turn, so a change of
    /// many parts at once (the hints on a change of device, the HUD after a transformation) costs no frame
    /// more than a few small pictures.
    /// </summary>
    public const int PicturesPerFrame = 2;

    private void MakePictures(IReadOnlyList<UiElementRef> order, World world, float scale, TextureCache textures)
    {
        var parts = _still.Shown;
        bool started = false;
        int made = 0;
        var screen = new Vector2(_screenWidth, _targetHeight);
        for (int n = 0; n < parts.Count; n++)
        {
            var part = parts[n];
            if (!part.NeedsPicture) continue;
            if (made >= PicturesPerFrame) break;
            Bounds(part, order, world, scale, screen);
            if (part.Width <= 0 || part.Height <= 0) { StillUiParts.MarkKept(part); continue; }
            // Larger than the largest atlas: always drawn live.
            if (part.Width > UiPictureAtlas.MaxSize || part.Height > UiPictureAtlas.MaxSize) continue;
            if (!part.HasSlot || part.SlotWidth < part.Width || part.SlotHeight < part.Height)
            {
                if (!Place(part))
                {
                    // Full: start the atlas again and draw every picture anew.
                    if (started) { EndPictures(); started = false; }
                    if (!Repack(parts, order, world, scale, screen)) return;
                    n = -1;
                    continue;
                }
            }
            if (!started) { BeginPictures(); started = true; }
            if (!DrawIntoSlot(part, order, world, scale, textures)) break;
            StillUiParts.MarkKept(part);
            PicturesMade++;
            made++;
        }
        if (started) EndPictures();
    }

    /// <summary>
    /// Empties the atlas and places every shown part again, in a larger atlas while they do not fit;
    /// false (and every part drawn live) when they do not fit in the largest.
    /// </summary>
    private bool Repack(IReadOnlyList<StillUiParts.Part> parts, IReadOnlyList<UiElementRef> order, World world, float scale, Vector2 screen)
    {
        _atlas.Empty();
        while (true)
        {
            _still.DropPictures();
            if (PlaceAll(parts, order, world, scale, screen)) return true;
            if (!_atlas.Grow())
            {
                _still.DropPictures();
                return false;
            }
        }
    }

    /// <summary>Places every shown part that is not busy; false when they do not all fit.</summary>
    private bool PlaceAll(IReadOnlyList<StillUiParts.Part> parts, IReadOnlyList<UiElementRef> order, World world, float scale, Vector2 screen)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.Busy || p.Ticking) continue;
            Bounds(p, order, world, scale, screen);
            if (p.Width <= 0 || p.Height <= 0 || p.Width > UiPictureAtlas.MaxSize || p.Height > UiPictureAtlas.MaxSize) continue;
            if (!Place(p)) return false;
        }
        return true;
    }

    private bool Place(StillUiParts.Part part)
    {
        if (!_atlas.TryPlace(part.Width, part.Height, out int x, out int y)) { part.HasSlot = false; return false; }
        part.SlotX = x;
        part.SlotY = y;
        part.SlotWidth = part.Width;
        part.SlotHeight = part.Height;
        part.HasSlot = true;
        return true;
    }

    private void BeginPictures()
    {
        Flush();
        // Colour blended as usual, coverage added up: the picture holds premultiplied colour and the part's coverage.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        _inPicture = true;
    }

    private void EndPictures()
    {
        Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _inPicture = false;
        _shift = Vector2.Zero;
        _targetHeight = _screenHeight;
    }

    /// <summary>Draws a part into the staging target and copies it into its slot; false when pictures cannot be read back here.</summary>
    private bool DrawIntoSlot(StillUiParts.Part part, IReadOnlyList<UiElementRef> order, World world, float scale, TextureCache textures)
    {
        if (ReadPixels == null) return false;
        int w = part.Width, h = part.Height;
        var stage = _atlas.Stage(w, h);
        Flush();
        Raylib.BeginTextureMode(stage);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _targetHeight = stage.Texture.Height;
        _clipX = _clipY = 0;
        _clipWidth = w;
        _clipHeight = h;
        ScissorTo(0, 0, w, h);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        _shift = new Vector2(-part.X, -part.Y);
        Rlgl.PushMatrix();
        Rlgl.Translatef(_shift.X, _shift.Y, 0f);
        for (int i = part.Start; i < part.End; i++)
        {
            FlushCaps(order[i].Depth, world, scale);
            DrawElement(order[i], world, scale, textures);
        }
        FlushCaps(part.Depth, world, scale);
        Flush();
        Rlgl.PopMatrix();
        Rlgl.DisableScissorTest();
        // GL's rows run bottom-up: the part's top row is the highest of the ones read.
        int bytes = w * h * 4;
        if (_readBack.Length < bytes) _readBack = new byte[Math.Max(bytes, _readBack.Length * 2)];
        if (_rows.Length < bytes) _rows = new byte[_readBack.Length];
        fixed (byte* p = _readBack) ReadPixels(0, stage.Texture.Height - h, w, h, GlRgba, GlUnsignedByte, p);
        Raylib.EndTextureMode();
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(_readBack, (h - 1 - row) * w * 4, _rows, row * w * 4, w * 4);
        fixed (byte* p = _rows) Raylib.UpdateTextureRec(_atlas.Texture, new Rectangle(part.SlotX, part.SlotY, w, h), p);
        return true;
    }

    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;
    private byte[] _readBack = Array.Empty<byte>();
    private byte[] _rows = Array.Empty<byte>();

    /// <summary>glReadPixels as raylib loaded it (its loader's pointer), or null where raylib does not export it.</summary>
    private delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels
    {
        get
        {
            if (!_readPixelsLooked) { _readPixels = FindReadPixels(); _readPixelsLooked = true; }
            return _readPixels;
        }
    }

    private delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;
    private bool _readPixelsLooked;

    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> FindReadPixels()
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glReadPixels", out var slot)) return null;
        // The loader's variable holds the function, once the window has made its GL context current.
        return (delegate* unmanaged<int, int, int, int, int, int, void*, void>)*(nint*)slot;
    }

    private void DrawPicture(StillUiParts.Part part)
    {
        PicturesDrawn++;
        if (part.Width <= 0 || part.Height <= 0) return;
        if (!_premultiplied)
        {
            Flush();
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            _premultiplied = true;
        }
        var source = new Rectangle(part.SlotX, part.SlotY, part.Width, part.Height);
        Raylib.DrawTexturePro(_atlas.Texture, source, new Rectangle(part.X, part.Y, part.Width, part.Height), Vector2.Zero, 0f, RColor.White);
    }

    /// <summary>Back to plain alpha blending after pictures.</summary>
    private void Straight()
    {
        if (!_premultiplied) return;
        Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _premultiplied = false;
    }

    /// <summary>Cuts drawing to a window rectangle (inside the slot while a picture is drawn).</summary>
    private void BeginClip(UiRect shown)
    {
        Flush();
        int x = (int)MathF.Floor(shown.X + _shift.X), y = (int)MathF.Floor(shown.Y + _shift.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(shown.Width)), h = Math.Max(0, (int)MathF.Ceiling(shown.Height));
        if (_inPicture)
        {
            int x1 = Math.Min(x + w, _clipX + _clipWidth), y1 = Math.Min(y + h, _clipY + _clipHeight);
            x = Math.Max(x, _clipX);
            y = Math.Max(y, _clipY);
            w = Math.Max(0, x1 - x);
            h = Math.Max(0, y1 - y);
        }
        ScissorTo(x, y, w, h);
    }

    private void EndClip()
    {
        Flush();
        if (_inPicture) ScissorTo(_clipX, _clipY, _clipWidth, _clipHeight);
        else Rlgl.DisableScissorTest();
    }

    /// <summary>A scissor in the target's top-down pixels (GL counts rows from the bottom).</summary>
    private void ScissorTo(int x, int y, int width, int height)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, _targetHeight - (y + height), width, height);
    }

    /// <summary>Height of what is drawn into now (for scissors), and the size of the UI's target.</summary>
    private int _targetHeight, _screenWidth, _screenHeight;

    /// <summary>The window pixels a part covers: its images, texts (with outlines) and key caps, in whole pixels on the screen.</summary>
    private void Bounds(StillUiParts.Part part, IReadOnlyList<UiElementRef> order, World world, float scale, Vector2 screen)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Add(float ax, float ay, float bx, float by)
        {
            x0 = MathF.Min(x0, ax); y0 = MathF.Min(y0, ay);
            x1 = MathF.Max(x1, bx); y1 = MathF.Max(y1, by);
        }
        for (int i = part.Start; i < part.End; i++)
        {
            var e = order[i];
            var obj = e.Object;
            var rect = world.Ui.ScreenRect(e.Rect);
            var button = obj.Get<UiButton>();
            if (button is { Enabled: false }) button = null;
            if (obj.Get<UiImage>() is { Enabled: true } image && rect.Width > 0 && rect.Height > 0)
            {
                // Rounded borders are drawn outside the shape.
                float m = 1f + (image.Border.A > 0f ? BorderThickness(scale) : 0f);
                Add(rect.X - m, rect.Y - m, rect.X + rect.Width + m, rect.Y + rect.Height + m);
            }
            if (obj.Get<UiText>() is { Enabled: true } text && text.Text.Length > 0)
            {
                int size = TextSize(text.FontSize, scale);
                var block = Layout(text, _fonts.Get(text.Bold, size), size, rect.Width);
                float lineHeight = MathF.Round(size * LineSpacing);
                float blockHeight = lineHeight * (block.LineCount - 1) + size;
                float width = 0;
                for (int l = 0; l < block.LineCount; l++) width = MathF.Max(width, block.Widths[l]);
                // Outlines, glyphs reaching past their line (accents, descenders) and rounding.
                float margin = MathF.Max(1f, MathF.Round(size / 16f)) + 3f + size * 0.25f;
                float top = MathF.Min(rect.Y, rect.Y + rect.Height - blockHeight);
                float bottom = MathF.Max(rect.Y + rect.Height, rect.Y + blockHeight);
                float left = MathF.Min(rect.X, rect.X + rect.Width - width);
                float right = MathF.Max(rect.X + rect.Width, rect.X + width);
                Add(left - margin, top - margin, right + margin, bottom + margin);
            }
            if (button is { IsFocused: true })
            {
                float m = 8f * scale + 2f;
                Add(rect.X - m, rect.Y - m, rect.X + rect.Width + m, rect.Y + rect.Height + m);
            }
            if (button != null && button.KeyHint.Length > 0)
            {
                var cap = KeyCap(button, rect, scale, out _, out _, out _);
                // Its border lies outside the badge, its shadow below.
                float m = CapBorder(scale) + 1f;
                Add(cap.X - m, cap.Y - m, cap.X + cap.Width + m, cap.Y + cap.Height + CapShadow(scale) + m);
            }
        }
        if (x0 > x1)
        {
            part.Width = part.Height = 0;
            return;
        }
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min((int)screen.X, (int)MathF.Ceiling(x1)), iy1 = Math.Min((int)screen.Y, (int)MathF.Ceiling(y1));
        part.X = ix0;
        part.Y = iy0;
        part.Width = Math.Max(0, ix1 - ix0);
        part.Height = Math.Max(0, iy1 - iy0);
    }
}
