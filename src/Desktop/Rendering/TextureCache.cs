using Raylib_cs;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Rendering;

/// <summary>Engine textures on the GPU, uploaded once and refreshed when their version changes; unused ones are freed.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int UnusedFramesBeforeFree = 600;
    private readonly Dictionary<int, Entry> _textures = new();
    private long _lastSweep;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int Width, Height;
        public long LastUsedFrame;
    }

    /// <summary>The raylib texture for <paramref name="texture"/>, or the 1×1 white default for null.</summary>
    public Texture2D Get(Texture? texture, long frame)
    {
        if (texture == null) return White;
        if (_textures.TryGetValue(texture.Id, out var e))
        {
            e.LastUsedFrame = frame;
            if (e.Version == texture.Version) return e.Gpu;
            if (e.Width == texture.Width && e.Height == texture.Height)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                if (e.Gpu.Mipmaps > 1) Raylib.GenTextureMipmaps(ref e.Gpu);
                e.Version = texture.Version;
                return e.Gpu;
            }
            Raylib.UnloadTexture(e.Gpu);
            _textures.Remove(texture.Id);
        }
        e = new Entry { Gpu = Upload(texture), Version = texture.Version, Width = texture.Width, Height = texture.Height, LastUsedFrame = frame };
        _textures.Add(texture.Id, e);
        return e.Gpu;
    }

    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        // Mipmaps made here, not by the GL: software GL takes tens of milliseconds for its first ones.
        // Their buffer is native and lives for the upload only, so an upload leaves no garbage behind.
        bool chain = texture.Smooth && MipChain.Fits(texture.Width, texture.Height);
        byte* levels = null;
        try
        {
            if (chain)
            {
                int bytes = MipChain.Bytes(texture.Width, texture.Height);
                levels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
                MipChain.Build(texture.Pixels, texture.Width, texture.Height, new Span<byte>(levels, bytes));
            }
            fixed (byte* p = texture.Pixels)
            {
                var image = new Image
                {
                    Data = chain ? levels : p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = chain ? MipChain.Levels(texture.Width, texture.Height) : 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(levels);
        }
        if (texture.Smooth)
        {
            if (!chain) Raylib.GenTextureMipmaps(ref gpu);
            // Bilinear with mipmaps samples the nearest mip level: half the cost of trilinear in software GL.
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        }
        else Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    public void Sweep(long frame)
    {
        if (frame - _lastSweep < 60) return;
        _lastSweep = frame;
        foreach (var (id, e) in _textures)
        {
            if (frame - e.LastUsedFrame <= UnusedFramesBeforeFree) continue;
            Raylib.UnloadTexture(e.Gpu);
            _textures.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        _textures.Clear();
    }
}
