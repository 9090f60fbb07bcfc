using System.Text.Encodings.Web;
using System.Text.Json;
using Shiftbot.Engine;
using Shiftbot.Game.Bests;

namespace Shiftbot.Desktop;

/// <summary>
/// A JSON picture of the running game for scripts and tests: scene, step and clocks (real time is the
/// wall clock in the window), every active object with its world position, its text and (for UI
/// elements) its screen rectangle, the main camera's position, the stored keys, the analytics events
/// and the tail of the log.
/// </summary>
public static class Snapshot
{
    public const int LogLines = 200;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by people and tools, never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes the snapshot to a file (relative paths from the current directory), creating its folder.</summary>
    public static void Write(World world, string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, ToJson(world));
    }

    /// <summary>
    /// Writes --snapshot (when given) at the end of a run; a snapshot that cannot be written is
    /// logged and turns an exit code of 0 into 2. Returns the run's exit code.
    /// </summary>
    public static int WriteAtEnd(World world, string? path, int exitCode)
    {
        if (path == null) return exitCode;
        try { Write(world, path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Failure($"Cannot write the snapshot {path}: {ex.Message}");
            if (exitCode == 0) exitCode = 2;
        }
        return exitCode;
    }

    public static string ToJson(World world)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("sceneIndex", world.Scenes.ActiveIndex);
            w.WriteString("sceneName", world.Scenes.ActiveName);
            w.WriteNumber("frame", world.Time.FrameCount);
            w.WriteNumber("framesDrawn", world.FramesDrawn);
            w.WriteNumber("time", world.Time.Time);
            w.WriteNumber("unscaledTime", world.Time.UnscaledTime);
            w.WriteNumber("realTime", world.Time.RealTime);
            w.WriteNumber("timeScale", world.Time.TimeScale);

            w.WriteStartArray("objects");
            foreach (var obj in world.Objects)
            {
                if (!obj.ActiveInHierarchy) continue;
                w.WriteStartObject();
                w.WriteString("path", obj.Path);
                WriteVector(w, "position", obj.Transform.Position);
                if (obj.Get<RectTransform>() is { } rect)
                {
                    var r = world.Ui.ScreenRect(rect);
                    w.WriteStartArray("rect");
                    WriteFloats(w, r.X, r.Y, r.Width, r.Height);
                    w.WriteEndArray();
                }
                if (obj.Get<UiText>() is { } text) w.WriteString("text", text.Text);
                if (obj.Get<UiButton>() is { } button) w.WriteBoolean("interactable", button.Interactable);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            if (Camera.Main(world) is { } camera)
            {
                w.WriteStartObject("camera");
                w.WriteString("path", camera.SceneObject.Path);
                WriteVector(w, "position", camera.SceneObject.Transform.Position);
                WriteVector(w, "forward", camera.SceneObject.Transform.Forward);
                w.WriteEndObject();
            }

            // The ghost of the best run, when one is playing: the form it shows and where.
            if (world.FindObjectOfType<BestRun>()?.ghost is { ActiveInHierarchy: true } ghost
                && ghost.Children.FirstOrDefault(c => c.ActiveSelf) is { } shown)
            {
                w.WriteStartObject("ghost");
                w.WriteString("form", shown.Name[(BestRun.GhostName.Length + 1)..]);
                WriteVector(w, "position", shown.Transform.Position);
                w.WriteEndObject();
            }

            w.WriteStartObject("keys");
            foreach (var (key, value) in world.Keys.All())
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();

            w.WriteStartArray("analytics");
            if (world.Services.AppAnalytics is IRecordedEvents recorded)
                foreach (var name in recorded.RecordedEvents) w.WriteStringValue(name);
            w.WriteEndArray();

            // The last sounds played, with the step each started in (a world's clock runs 60 steps a second).
            w.WriteStartArray("sounds");
            foreach (var (clip, source, frame) in world.SoundHistory.Items)
            {
                w.WriteStartObject();
                w.WriteString("clip", clip);
                w.WriteString("source", source);
                w.WriteNumber("frame", frame);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("log");
            foreach (var line in world.Log.Tail(LogLines))
            {
                w.WriteStartObject();
                w.WriteString("level", line.Level == LogLevel.Error ? "error" : "debug");
                w.WriteString("text", line.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteVector(Utf8JsonWriter w, string name, System.Numerics.Vector3 v)
    {
        w.WriteStartArray(name);
        WriteFloats(w, v.X, v.Y, v.Z);
        w.WriteEndArray();
    }

    private static void WriteFloats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        // Rounded to a millimetre (or a hundredth of a pixel): enough for scripts, readable for people.
        foreach (var v in values) w.WriteNumberValue(float.IsFinite(v) ? Math.Round(v, 3) : 0);
    }
}
