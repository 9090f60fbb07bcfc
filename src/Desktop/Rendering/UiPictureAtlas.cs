using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// One render texture holding the kept pictures of the UI's cached parts, packed in shelves
/// (rows of slots). Slots are never freed one by one: when the atlas is full it is emptied and
/// every picture is drawn again, in a larger atlas if they still do not fit.
/// </summary>
internal sealed class UiPictureAtlas : IDisposable
{
    public const int StartSize = 1024;
    public const int MaxSize = 4096;
    private const int Gap = 1;
    private RenderTexture2D _target;
    private int _shelfX, _shelfY, _shelfHeight;

    public int Size { get; private set; } = StartSize;

    public RenderTexture2D Target
    {
        get
        {
            if (_target.Id == 0)
            {
                _target = Raylib.LoadRenderTexture(Size, Size);
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
                // Nothing shows until a picture is drawn into its slot, but keep the rest clear too.
                Raylib.BeginTextureMode(_target);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                Raylib.EndTextureMode();
            }
            return _target;
        }
    }

    public bool Loaded => _target.Id != 0;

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
        Unload();
        return true;
    }

    private void Unload()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose() => Unload();
}
