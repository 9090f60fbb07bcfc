using Raylib_cs;
using Shiftbot.Engine;

namespace Shiftbot.Desktop;

/// <summary>
/// Screenshots of the window: a request names a file (checked at once), and the picture of the
/// frame being drawn is read back from the window just before it is shown.
/// </summary>
internal sealed unsafe class ScreenshotQueue(Log log)
{
    private readonly Queue<string> _pending = new();

    public bool Pending => _pending.Count > 0;

    /// <summary>Queues a screenshot; returns an error text when the file cannot be written.</summary>
    public string? Request(string path)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".png" or ".jpg" or ".bmp" or ".qoi")) return "the file must end in .png, .jpg, .bmp or .qoi";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (File.Open(path, FileMode.OpenOrCreate, FileAccess.Write)) { }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
        _pending.Enqueue(path);
        return null;
    }

    /// <summary>Writes queued screenshots of the frame drawn so far (call before the frame is shown).</summary>
    public void CaptureIfRequested()
    {
        if (_pending.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            while (_pending.Count > 0)
            {
                var path = _pending.Dequeue();
                if (Raylib.ExportImage(image, path)) log.Debug($"Screenshot written: {path}");
                else log.Error($"Screenshot {path} could not be written");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
