using System.Security.Cryptography;
using System.Text.Json;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>
/// Push-messaging stand-in: messages are JSON files dropped into push-inbox/ under the persistent
/// data folder, as {"sender": "...", "data": {"key": "value", ...}, "opened": true|false}.
/// <see cref="Poll"/> (called on the main thread, about once a second) delivers them in file-name
/// order and moves each to push-inbox/processed/; a malformed file goes to push-inbox/malformed/
/// with a log line. Write a message elsewhere and move it in, so it is never read half-written.
/// A file that is not a regular file (a FIFO, a device, a link to one) or is over the size cap is
/// never read: it is moved aside to malformed/ once, with one log line; the poll never blocks.
/// </summary>
public sealed class InboxPushMessaging : IPushMessaging
{
    public const int MaxFileBytes = 64 * 1024;
    private readonly Log _log;
    private string? _token;
    private bool _tokenDelivered;
    private readonly HashSet<string> _stuck = new(StringComparer.Ordinal);

    private readonly string _root;
    private bool _linkedLogged;
    private DateTime _lastChange = DateTime.MinValue;
    private int _looksSinceChange;

    public InboxPushMessaging(string persistentFolder, Log log)
    {
        _log = log;
        _root = persistentFolder;
        InboxFolder = Path.Combine(persistentFolder, "push-inbox");
    }

    public string InboxFolder { get; }
    public string ProcessedFolder => Path.Combine(InboxFolder, "processed");
    public string MalformedFolder => Path.Combine(InboxFolder, "malformed");

    public event Action<string>? TokenReceived;
    public event Action<PushMessage>? MessageReceived;

    public void CheckDependencies(Action<PushDependencyStatus> onResult)
    {
        var status = PushDependencyStatus.Available;
        try { LocalFiles.CreateFolder(InboxFolder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Push inbox {InboxFolder} cannot be created: {ex.Message}");
            status = PushDependencyStatus.Unavailable;
        }
        onResult(status);
    }

    /// <summary>Delivers the registration token once there is a listener, then every message waiting in the inbox.</summary>
    public void Poll()
    {
        if (!_tokenDelivered && TokenReceived != null)
        {
            _tokenDelivered = true;
            _token ??= Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            TokenReceived.Invoke(_token);
        }
        if (MessageReceived == null || !Directory.Exists(InboxFolder)) return;
        // A folder whose entries have not changed since the last looks holds nothing new:
        // polling it then costs nothing, so an idle inbox allocates nothing while the game runs.
        DateTime changed;
        try { changed = Directory.GetLastWriteTimeUtc(InboxFolder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        // (looked at twice after each change: a file that lands within the timestamp's tick after a look is seen by the next)
        if (changed == _lastChange && _looksSinceChange >= 2) return;
        if (changed != _lastChange) _looksSinceChange = 0;
        _lastChange = changed;
        _looksSinceChange++;
        // Moving messages into a planted folder link would put them outside the data folder.
        var linked = LocalFiles.LinkedFolderBelow(_root, Path.Combine(ProcessedFolder, "x")) ?? LocalFiles.LinkedFolderBelow(_root, Path.Combine(MalformedFolder, "x"));
        if (linked != null)
        {
            if (!_linkedLogged) _log.Error($"Push inbox: the folder {linked} is a symbolic link; the inbox is not read");
            _linkedLogged = true;
            return;
        }
        string[] files;
        try { files = Directory.GetFiles(InboxFolder, "*.json"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (_stuck.Contains(file)) continue;
            PushMessage? message;
            string? problem;
            var read = LocalFiles.Read(file, MaxFileBytes);
            if (read.Status == LocalReadStatus.Missing) continue;
            if (read.Ok) message = Parse(read.Bytes, out problem);
            else { message = null; problem = RefusalReason(read.Problem, file); }
            if (message == null)
            {
                if (_stuck.Contains(file)) continue;
                _log.Error($"Push inbox: {Path.GetFileName(file)} is malformed ({problem}); moved to {MalformedFolder}");
                MoveAside(file, MalformedFolder);
                continue;
            }
            if (!MoveAside(file, ProcessedFolder)) continue;
            MessageReceived?.Invoke(message);
        }
    }

    private static string RefusalReason(string problem, string file)
    {
        // The problem names the whole path; the line already names the file.
        int at = problem.IndexOf(" is refused: ", StringComparison.Ordinal);
        return at >= 0 ? "refused: " + problem[(at + " is refused: ".Length)..] : problem.Replace(file, "it", StringComparison.Ordinal);
    }

    /// <summary>Reads one message file; null (with the reason) when it does not hold one.</summary>
    public static PushMessage? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length > MaxFileBytes) { problem = "larger than " + MaxFileBytes + " bytes"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not an object"; return null; }
            if (!root.TryGetProperty("sender", out var sender) || sender.ValueKind != JsonValueKind.String) { problem = "no sender text"; return null; }
            bool opened = false;
            if (root.TryGetProperty("opened", out var o))
            {
                if (o.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { problem = "opened is not true or false"; return null; }
                opened = o.GetBoolean();
            }
            var data = new List<KeyValuePair<string, string>>();
            if (root.TryGetProperty("data", out var d) && d.ValueKind != JsonValueKind.Null)
            {
                if (d.ValueKind != JsonValueKind.Object) { problem = "data is not an object"; return null; }
                foreach (var p in d.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) { problem = $"data value '{p.Name}' is not text"; return null; }
                    data.Add(new(p.Name, p.Value.GetString()!));
                }
            }
            return new PushMessage(sender.GetString()!, data, opened);
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return null;
        }
    }

    private bool MoveAside(string file, string folder)
    {
        try
        {
            LocalFiles.CreateFolder(folder);
            string target = Path.Combine(folder, Path.GetFileName(file));
            if (File.Exists(target))
                target = Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(file)}-{DateTime.UtcNow:yyyyMMddHHmmssfff}{Path.GetExtension(file)}");
            File.Move(file, target, overwrite: true);
            _stuck.Remove(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_stuck.Add(file)) _log.Error($"Push inbox: cannot move {Path.GetFileName(file)} aside: {ex.Message}");
            return false;
        }
    }
}
