using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Shiftbot.Engine;

/// <summary>A replay file that cannot be played: missing, unreadable, truncated, of another version, or not a replay.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// A recorded run: the start (random seed, platform profile, first scene) and the player's input
/// of every step, with a state hash every <see cref="HashEvery"/> steps and at the end, so a
/// replay that takes another course says at which step it left the recording.
/// The file is gzip-compressed: a magic text, the format version, then tagged records.
/// </summary>
public sealed class Replay
{
    /// <summary>The format version this build writes and reads.</summary>
    public const int Version = 1;

    /// <summary>Steps between two state hashes.</summary>
    public const int HashEvery = 60;

    internal const string Magic = "SHIFTBOT-REPLAY";
    internal const byte StepRecord = (byte)'S', HashRecord = (byte)'H', EndRecord = (byte)'E';

    // A replay file is read whole before the run; this bounds what a stray file can cost.
    private const long MaxFileBytes = 256L * 1024 * 1024;

    public int Seed { get; private init; }
    public PlatformProfile Profile { get; private init; }

    /// <summary>The scene the run started in (build-list name), or "" for the first of the build list.</summary>
    public string Scene { get; private init; } = "";

    /// <summary>The run had its in-process configuration server turned off: what the downloads find depends on it.</summary>
    public bool NoServer { get; private init; }

    /// <summary>The stored keys as they were when the recorded run started (its progress and settings).</summary>
    public IReadOnlyDictionary<string, object> StartKeys => _startKeys;

    public IReadOnlyList<InputFrame> Frames => _frames;

    /// <summary>The hash recorded after a step, by step number (the first step is 1).</summary>
    public IReadOnlyDictionary<long, ulong> Hashes => _hashes;

    private readonly List<InputFrame> _frames = new();
    private readonly Dictionary<long, ulong> _hashes = new();
    private readonly SortedDictionary<string, object> _startKeys = new(StringComparer.Ordinal);

    internal const byte IntKey = 1, FloatKey = 2, StringKey = 3;

    /// <summary>Reads a whole replay; throws <see cref="ReplayException"/> with a clear message when it cannot be played.</summary>
    public static Replay Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new ReplayException($"{path}: no such replay file");
        if (info.Length > MaxFileBytes) throw new ReplayException($"{path}: too large for a replay ({info.Length} bytes)");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot read the replay: {ex.Message}");
        }
        if (bytes.Length < 2 || bytes[0] != 0x1f || bytes[1] != 0x8b) throw new ReplayException($"{path}: not a replay file");
        try
        {
            using var reader = new BinaryReader(new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress), Encoding.UTF8);
            return Read(reader, path);
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException)
        {
            throw new ReplayException($"{path}: the replay is truncated or damaged");
        }
    }

    private static Replay Read(BinaryReader r, string path)
    {
        string magic = Encoding.ASCII.GetString(r.ReadBytes(Magic.Length));
        if (magic != Magic) throw new ReplayException($"{path}: not a replay file");
        int version = r.ReadInt32();
        if (version != Version) throw new ReplayException($"{path}: replay format version {version}; this build plays version {Version}");
        int seed = r.ReadInt32();
        byte profile = r.ReadByte();
        if (!Enum.IsDefined((PlatformProfile)profile)) throw new ReplayException($"{path}: the replay is damaged (profile {profile})");
        byte flags = r.ReadByte();
        var replay = new Replay { Seed = seed, Profile = (PlatformProfile)profile, NoServer = (flags & 1) != 0, Scene = r.ReadString() };
        int stored = r.ReadInt32();
        if (stored < 0 || stored > 100_000) throw new ReplayException($"{path}: the replay is damaged (stored key count {stored})");
        for (int i = 0; i < stored; i++)
        {
            byte type = r.ReadByte();
            string name = r.ReadString();
            replay._startKeys[name] = type switch
            {
                IntKey => r.ReadInt32(),
                FloatKey => r.ReadSingle(),
                StringKey => r.ReadString(),
                _ => throw new ReplayException($"{path}: the replay is damaged (stored key type {type})"),
            };
        }
        int keyCount = r.ReadInt32();
        if (keyCount < 0 || keyCount > 1024) throw new ReplayException($"{path}: the replay is damaged (key count {keyCount})");
        int keyBytes = (keyCount + 7) / 8;
        while (true)
        {
            byte tag = r.ReadByte();
            switch (tag)
            {
                case StepRecord:
                    replay._frames.Add(ReadFrame(r, keyCount, keyBytes));
                    break;
                case HashRecord:
                    replay._hashes[r.ReadInt64()] = r.ReadUInt64();
                    break;
                case EndRecord:
                    long steps = r.ReadInt64();
                    ulong hash = r.ReadUInt64();
                    if (steps != replay._frames.Count) throw new ReplayException($"{path}: the replay is truncated or damaged");
                    replay._hashes[steps] = hash;
                    return replay;
                default:
                    throw new ReplayException($"{path}: the replay is damaged (record {tag})");
            }
        }
    }

    private static InputFrame ReadFrame(BinaryReader r, int keyCount, int keyBytes)
    {
        var f = new InputFrame();
        var bits = r.ReadBytes(keyBytes);
        if (bits.Length < keyBytes) throw new EndOfStreamException();
        for (int i = 0; i < keyCount && i < f.Keys.Length; i++) f.Keys[i] = (bits[i >> 3] & (1 << (i & 7))) != 0;
        f.Pad = r.ReadUInt32();
        byte flags = r.ReadByte();
        f.PointerHeld = (flags & 1) != 0;
        f.GamepadConnected = (flags & 2) != 0;
        f.BackPulse = (flags & 4) != 0;
        f.SecondaryHeld = (flags & 32) != 0;
        f.Focus = (flags & 8) != 0 ? FocusChange.Lost : (flags & 16) != 0 ? FocusChange.Regained : FocusChange.None;
        f.Pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
        f.Wheel = r.ReadSingle();
        f.LeftStick = new Vector2(r.ReadSingle(), r.ReadSingle());
        f.RightStick = new Vector2(r.ReadSingle(), r.ReadSingle());
        f.ScreenSize = new Vector2(r.ReadSingle(), r.ReadSingle());
        f.RealTime = r.ReadDouble();
        int deliveries = r.ReadUInt16();
        for (int i = 0; i < deliveries; i++) f.Deliveries.Add(r.ReadInt32());
        return f;
    }

    /// <summary>A cheap fingerprint of the world: the frame, the scene and where every active object is.</summary>
    public static ulong StateHash(World world)
    {
        const ulong prime = 1099511628211;
        ulong h = 14695981039346656037;
        void Mix(ulong v) { h ^= v; h *= prime; }
        Mix((ulong)world.Time.FrameCount);
        Mix((ulong)(long)world.Scenes.ActiveIndex);
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var p = o.Transform.Position;
            Mix(BitConverter.SingleToUInt32Bits(p.X));
            Mix(BitConverter.SingleToUInt32Bits(p.Y));
            Mix(BitConverter.SingleToUInt32Bits(p.Z));
        }
        return h;
    }
}

/// <summary>Writes a recording step by step; <see cref="Finish"/> closes it with the final hash.</summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly BinaryWriter _writer;
    private readonly InputFrame _frame = new();
    private readonly byte[] _keyBits;
    private FocusChange _pendingFocus;
    private bool _finished;

    /// <summary>Steps written so far.</summary>
    public long Steps { get; private set; }

    public string Path { get; }

    /// <summary>
    /// Creates (or replaces) the file, starting with the run's seed, profile, first scene and the
    /// stored keys it starts from; throws IOException and the like when it cannot.
    /// </summary>
    public ReplayWriter(string path, int seed, PlatformProfile profile, string scene, StoredKeys startKeys, bool noServer = false)
    {
        Path = System.IO.Path.GetFullPath(path);
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var file = new FileStream(Path, options);
        _writer = new BinaryWriter(new GZipStream(file, CompressionLevel.Fastest), Encoding.UTF8);
        _writer.Write(Encoding.ASCII.GetBytes(Replay.Magic));
        _writer.Write(Replay.Version);
        _writer.Write(seed);
        _writer.Write((byte)profile);
        _writer.Write((byte)(noServer ? 1 : 0));
        _writer.Write(scene);
        var keys = startKeys.All();
        _writer.Write(keys.Count);
        foreach (var (name, value) in keys)
        {
            switch (value)
            {
                case int i: _writer.Write(Replay.IntKey); _writer.Write(name); _writer.Write(i); break;
                case float f: _writer.Write(Replay.FloatKey); _writer.Write(name); _writer.Write(f); break;
                default: _writer.Write(Replay.StringKey); _writer.Write(name); _writer.Write(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""); break;
            }
        }
        _writer.Write(InputState.KeySlots);
        _keyBits = new byte[(InputState.KeySlots + 7) / 8];
    }

    /// <summary>The window's focus changed; the next step's record carries it.</summary>
    public void NoteFocus(bool focused) => _pendingFocus = focused ? FocusChange.Regained : FocusChange.Lost;

    /// <summary>Writes the input of the step that just ran (and a state hash every few steps).</summary>
    public void Record(World world)
    {
        if (_finished) return;
        world.Input.Capture(_frame);
        _frame.Focus = _pendingFocus;
        _frame.RealTime = world.Time.RealTime;
        _pendingFocus = FocusChange.None;
        var w = _writer;
        w.Write(Replay.StepRecord);
        Array.Clear(_keyBits);
        for (int i = 0; i < _frame.Keys.Length; i++) if (_frame.Keys[i]) _keyBits[i >> 3] |= (byte)(1 << (i & 7));
        w.Write(_keyBits);
        w.Write(_frame.Pad);
        int flags = (_frame.PointerHeld ? 1 : 0) | (_frame.GamepadConnected ? 2 : 0) | (_frame.BackPulse ? 4 : 0)
            | (_frame.Focus == FocusChange.Lost ? 8 : 0) | (_frame.Focus == FocusChange.Regained ? 16 : 0)
            | (_frame.SecondaryHeld ? 32 : 0);
        w.Write((byte)flags);
        w.Write(_frame.Pointer.X); w.Write(_frame.Pointer.Y);
        w.Write(_frame.Wheel);
        w.Write(_frame.LeftStick.X); w.Write(_frame.LeftStick.Y);
        w.Write(_frame.RightStick.X); w.Write(_frame.RightStick.Y);
        w.Write(_frame.ScreenSize.X); w.Write(_frame.ScreenSize.Y);
        w.Write(_frame.RealTime);
        var delivered = world.Web.DeliveredThisStep;
        int count = Math.Min(delivered.Count, ushort.MaxValue);
        w.Write((ushort)count);
        for (int i = 0; i < count; i++) w.Write(delivered[i]);
        Steps++;
        if (Steps % Replay.HashEvery == 0)
        {
            w.Write(Replay.HashRecord);
            w.Write(Steps);
            w.Write(Replay.StateHash(world));
        }
    }

    /// <summary>Ends the recording with the step count and the final state hash, and closes the file.</summary>
    public void Finish(World world)
    {
        if (_finished) return;
        _finished = true;
        _writer.Write(Replay.EndRecord);
        _writer.Write(Steps);
        _writer.Write(Replay.StateHash(world));
        _writer.Dispose();
    }

    public void Dispose()
    {
        if (!_finished) { _finished = true; _writer.Dispose(); }
    }
}

/// <summary>Plays a recording into the world: the input backend of a replayed run.</summary>
public sealed class ReplayInput(Replay replay) : IInputBackend
{
    private int _next;

    /// <summary>Gives the world the stored keys the recorded run started from (call before the first step).</summary>
    public void RestoreStartKeys(World world)
    {
        var keys = world.Keys;
        foreach (var name in keys.All().Keys)
            if (!replay.StartKeys.ContainsKey(name)) keys.DeleteKey(name);
        foreach (var (name, value) in replay.StartKeys)
        {
            switch (value)
            {
                case int i: keys.SetInt(name, i); break;
                case float f: keys.SetFloat(name, f); break;
                case string t: keys.SetString(name, t); break;
            }
        }
    }

    /// <summary>Steps played so far.</summary>
    public int Played => _next;

    public bool Ended => _next >= replay.Frames.Count;

    /// <summary>The recorded step that runs next (call before the world steps), or null at the end.</summary>
    public InputFrame? Peek => Ended ? null : replay.Frames[_next];

    /// <summary>Readies the world for the next recorded step: its downloads complete as they did; returns the recorded real time.</summary>
    public double Prepare(World world)
    {
        var next = replay.Frames[_next];
        world.Web.PlannedDeliveries = next.Deliveries;
        return next.RealTime;
    }

    public void Sample(InputState input, World world)
    {
        if (Ended) return;
        input.Apply(replay.Frames[_next++]);
    }

    /// <summary>The first step at which the world's hash differs from the recorded one, checked after each step; 0 while none.</summary>
    public long DivergedAt { get; private set; }

    /// <summary>Compares the world with the recording after the step just played.</summary>
    public void Check(World world)
    {
        if (DivergedAt != 0 || !replay.Hashes.TryGetValue(_next, out var expected)) return;
        if (Replay.StateHash(world) != expected) DivergedAt = _next;
    }
}
