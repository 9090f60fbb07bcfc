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
/// One poll reads at most <see cref="MaxFilesPerPoll"/> files; the rest wait for the next ones.
/// </summary>
public sealed class InboxPushMessaging : IPushMessaging
{
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Most message files one poll reads; the rest wait for the next polls, in name order.</summary>
    public const int MaxFilesPerPoll = 16;
    private readonly Log _log;
    private string? _token;
    private bool _tokenDelivered;
    private readonly HashSet<string> _stuck = new(StringComparer.Ordinal);

    private readonly string _root;
    private bool _linkedLogged;
    private DateTime _lastChange = DateTime.MinValue;
    private int _looksSinceChange;
    // Files found by the last look and not read yet, in name order: a long inbox is listed once, not every poll.
    private readonly Queue<string> _waiting = new();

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
        if (changed == _lastChange && _looksSinceChange >= 2 && _waiting.Count == 0) return;
        bool fresh = changed != _lastChange;
        if (fresh) _looksSinceChange = 0;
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
        if (fresh || _waiting.Count == 0)
        {
            string[] files;
            try { files = Directory.GetFiles(InboxFolder, "*.json"); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
            Array.Sort(files, StringComparer.Ordinal);
            _waiting.Clear();
            foreach (var f in files) if (!_stuck.Contains(f)) _waiting.Enqueue(f);
        }
        int taken = 0;
        while (taken < MaxFilesPerPoll && _waiting.TryDequeue(out var file))
        {
            if (_stuck.Contains(file)) continue;
            taken++;
            PushMessage? message = null;
            try { message = Take(file); }
            catch (Exception ex)
            {
                // Whatever goes wrong with one file, the others are still read.
                _log.Error($"Push inbox: {Log.Escape(Path.GetFileName(file))} could not be read ({ex.GetType().Name}: {ex.Message}); moved to {MalformedFolder}");
                MoveAside(file, MalformedFolder);
            }
            if (message != null) MessageReceived?.Invoke(message);
        }
        if (taken == 0) return;
        // The moves just made are no news; once the list is done, the folder is looked at afresh.
        try { _lastChange = Directory.GetLastWriteTimeUtc(InboxFolder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        if (_waiting.Count == 0) _looksSinceChange = 0;
    }

    /// <summary>The message of one file, moved to processed/; null when there is none (a bad file is moved to malformed/).</summary>
    private PushMessage? Take(string file)
    {
        PushMessage? message;
        string? problem;
        var read = LocalFiles.Read(file, MaxFileBytes);
        if (read.Status == LocalReadStatus.Missing) return null;
        if (read.Ok) message = Parse(read.Bytes, out problem);
        else { message = null; problem = RefusalReason(read.Problem, file); }
        if (message == null)
        {
            if (_stuck.Contains(file)) return null;
            _log.Error($"Push inbox: {Log.Escape(Path.GetFileName(file))} is malformed ({problem}); moved to {MalformedFolder}");
            MoveAside(file, MalformedFolder);
            return null;
        }
        return MoveAside(file, ProcessedFolder) ? message : null;
    }

    private static string RefusalReason(string problem, string file)
    {
        // The problem names the whole path; the line already names the file.
        int at = problem.IndexOf(" is refused: ", StringComparison.Ordinal);
        return at >= 0 ? "refused: " + problem[(at + " is refused: ".Length)..] : problem.Replace(file, "it", StringComparison.Ordinal);
    }

    /// <summary>Reads one message file; null (with the reason) when it does not hold one. Never throws.</summary>
    public static PushMessage? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length > MaxFileBytes) { problem = "larger than " + MaxFileBytes + " bytes"; return null; }
        // Any bad text or nesting anywhere makes the whole message malformed: a message is one unit.
        using var root = JsonEntries.Read(bytes);
        if (!root.IsObject) { problem = root.Problem ?? "not an object"; return null; }
        if (root.Problem != null) { problem = root.Problem; return null; }
        string? sender = null;
        bool opened = false;
        var data = new List<KeyValuePair<string, string>>();
        foreach (var entry in root.Entries)
        {
            if (!entry.Ok) { problem = $"'{Log.Escape(entry.Name ?? "?")}': {entry.Problem}"; return null; }
            var v = entry.Value;
            switch (entry.Name)
            {
                case "sender":
                    if (v.ValueKind != JsonValueKind.String) { problem = "no sender text"; return null; }
                    sender = v.GetString();
                    break;
                case "opened":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { problem = "opened is not true or false"; return null; }
                    opened = v.GetBoolean();
                    break;
                case "data":
                    if (v.ValueKind == JsonValueKind.Null) break;
                    if (v.ValueKind != JsonValueKind.Object) { problem = "data is not an object"; return null; }
                    data.Clear();
                    foreach (var p in v.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.String) { problem = $"data value '{Log.Escape(p.Name)}' is not text"; return null; }
                        data.Add(new(p.Name, p.Value.GetString()!));
                    }
                    break;
            }
        }
        if (sender == null) { problem = "no sender text"; return null; }
        return new PushMessage(sender, data, opened);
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
            if (_stuck.Add(file)) _log.Error($"Push inbox: cannot move {Log.Escape(Path.GetFileName(file))} aside: {ex.Message}");
            return false;
        }
    }
}
