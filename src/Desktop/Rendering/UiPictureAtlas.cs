using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// One texture holding the kept pictures of the UI's cached parts, packed in shelves (rows of
/// slots), and the render target they are drawn in before they are copied into their slot. Slots
/// are never freed one by one: when the atlas is full it is emptied and every picture is drawn
/// again, in a larger atlas if they still do not fit.
/// </summary>
internal sealed class UiPictureAtlas : IDisposable
{
    public const int StartSize = 1024;
    public const int MaxSize = 4096;
    private const int Gap = 1;
    private Texture2D _texture;
    private RenderTexture2D _stage;
    private int _shelfX, _shelfY, _shelfHeight;

    public int Size { get; private set; } = StartSize;

    /// <summary>The atlas (made clear on first use).</summary>
    public Texture2D Texture
    {
        get
        {
            if (_texture.Id == 0)
            {
                var clear = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
                _texture = Raylib.LoadTextureFromImage(clear);
                Raylib.UnloadImage(clear);
                Raylib.SetTextureFilter(_texture, TextureFilter.Point);
                Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
            }
            return _texture;
        }
    }

    /// <summary>A render target at least <paramref name="width"/>×<paramref name="height"/> to draw a picture in.</summary>
    public RenderTexture2D Stage(int width, int height)
    {
        if (_stage.Id != 0 && _stage.Texture.Width >= width && _stage.Texture.Height >= height) return _stage;
        int w = Math.Max(width, _stage.Texture.Width), h = Math.Max(height, _stage.Texture.Height);
        if (_stage.Id != 0) Raylib.UnloadRenderTexture(_stage);
        // Rounded up, so a part growing by a few pixels does not make a new one.
        _stage = Raylib.LoadRenderTexture((w + 63) / 64 * 64, (h + 63) / 64 * 64);
        return _stage;
    }

    /// <summary>A free slot of the given size, or false when the atlas is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > Size || height > Size) return false;
        if (_shelfX + width > Size)
        {
            _shelfY += _shelfHeight + Gap;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + height > Size) return false;
        x = _shelfX;
        y = _shelfY;
        _shelfX += width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    /// <summary>Forgets every slot (the pictures in them are to be drawn again).</summary>
    public void Empty() => _shelfX = _shelfY = _shelfHeight = 0;

    /// <summary>Empties the atlas and doubles its size; false when it is as large as it may be.</summary>
    public bool Grow()
    {
        Empty();
        if (Size >= MaxSize) return false;
        Size *= 2;
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        return true;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        if (_stage.Id != 0) Raylib.UnloadRenderTexture(_stage);
        _texture = default;
        _stage = default;
    }
}
