using System.Buffers.Binary;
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
/// The file is a magic text and the format version, then blocks, each a raw length, a packed
/// length and that many bytes of zlib data holding whole records. The recorder writes a block
/// at every hash, so a recording whose run was killed plays up to its last complete block.
/// A replay may come from anyone: every length and count is checked against its limit and
/// against what is left before anything is made of it.
/// </summary>
public sealed class Replay
{
    /// <summary>The format version this build writes and reads.</summary>
    public const int Version = 2;

    /// <summary>Steps between two state hashes (and two blocks).</summary>
    public const int HashEvery = 60;

    internal const string Magic = "SHIFTBOT-REPLAY";
    internal const byte BeginRecord = (byte)'B', StepRecord = (byte)'S', HashRecord = (byte)'H', EndRecord = (byte)'E';

    /// <summary>Largest replay file read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Largest unpacked block (the recorder's are a second of play, a few kilobytes).</summary>
    public const int MaxBlockBytes = 1024 * 1024;

    /// <summary>Longest replay: four hours of steps.</summary>
    public const int MaxSteps = 4 * 60 * 60 * 60;

    /// <summary>Most downloads that complete in one step.</summary>
    public const int MaxDeliveriesPerStep = 64;

    internal const int MaxSceneChars = 256, MaxKeyNameChars = 1024, MaxKeyValueChars = 64 * 1024, MaxKeySlots = 1024;

    public int Seed { get; private init; }
    public PlatformProfile Profile { get; private init; }

    /// <summary>The scene the run started in (build-list name), or "" for the first of the build list.</summary>
    public string Scene { get; private init; } = "";

    /// <summary>The run had its in-process configuration server turned off: what the downloads find depends on it.</summary>
    public bool NoServer { get; private init; }

    /// <summary>False when the file ends before its end record (the recording run was stopped): it plays up to its last complete block.</summary>
    public bool Complete { get; private set; }

    /// <summary>The stored keys as they were when the recorded run started (its progress and settings).</summary>
    public IReadOnlyDictionary<string, object> StartKeys => _startKeys;

    public IReadOnlyList<InputFrame> Frames => _frames;

    /// <summary>The hash recorded after a step, by step number (the first step is 1).</summary>
    public IReadOnlyDictionary<long, ulong> Hashes => _hashes;

    private readonly List<InputFrame> _frames = new();
    private readonly Dictionary<long, ulong> _hashes = new();
    private readonly SortedDictionary<string, object> _startKeys = new(StringComparer.Ordinal);

    internal const byte IntKey = 1, FloatKey = 2, StringKey = 3;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a whole replay; throws <see cref="ReplayException"/> with a clear message when it cannot be played.</summary>
    public static Replay Load(string path)
    {
        // A FIFO or a device is refused before it is read, and the size is checked on the opened file.
        var read = LocalFiles.Read(path, MaxFileBytes);
        if (read.Status == LocalReadStatus.Missing) throw new ReplayException($"{path}: no such replay file");
        if (!read.Ok) throw new ReplayException($"{path}: cannot read the replay: {read.Problem}");
        var bytes = read.Bytes;
        int header = Magic.Length + 4;
        if (bytes.Length < header || Encoding.ASCII.GetString(bytes, 0, Magic.Length) != Magic) throw new ReplayException($"{path}: not a replay file");
        int version = BitConverter.ToInt32(bytes, Magic.Length);
        if (version != Version) throw new ReplayException($"{path}: replay format version {version}; this build plays version {Version}");
        Replay? replay = null;
        var deliveries = new HashSet<int>();
        int keyCount = 0;
        int at = header;
        var block = new byte[MaxBlockBytes];
        try
        {
            while (at < bytes.Length)
            {
                // A block cut short is where a killed recording ended: play what came before it.
                if (bytes.Length - at < 8) break;
                int raw = BitConverter.ToInt32(bytes, at), packed = BitConverter.ToInt32(bytes, at + 4);
                if (raw <= 0 || raw > MaxBlockBytes || packed <= 0) throw new ReplayException($"{path}: the replay is damaged (a block of {raw} bytes packed in {packed})");
                if (packed > bytes.Length - at - 8) break;
                int got = Inflate(bytes, at + 8, packed, block, raw);
                if (got != raw) throw new ReplayException($"{path}: the replay is damaged (a block unpacks to {got} bytes, not {raw})");
                at += 8 + packed;
                var r = new BlockReader(block, raw, path);
                if (replay == null) (replay, keyCount) = ReadBegin(ref r, path);
                if (ReadRecords(ref r, replay, keyCount, deliveries, path)) { replay.Complete = true; break; }
            }
        }
        catch (InvalidDataException) { throw new ReplayException($"{path}: the replay is damaged (a block does not unpack)"); }
        if (replay == null) throw new ReplayException($"{path}: the replay is truncated before its first block");
        if (!replay.Complete && replay._frames.Count == 0) throw new ReplayException($"{path}: the replay is truncated before its first steps");
        return replay;
    }

    /// <summary>Unpacks one block into <paramref name="into"/>, at most <paramref name="limit"/> bytes and one more to notice a longer one.</summary>
    private static int Inflate(byte[] bytes, int offset, int count, byte[] into, int limit)
    {
        using var z = new ZLibStream(new MemoryStream(bytes, offset, count, writable: false), CompressionMode.Decompress);
        int got = 0;
        while (got < limit)
        {
            int n = z.Read(into, got, limit - got);
            if (n == 0) return got;
            got += n;
        }
        Span<byte> one = stackalloc byte[1];
        return z.Read(one) == 0 ? got : got + 1;
    }

    private static (Replay, int KeyCount) ReadBegin(ref BlockReader r, string path)
    {
        if (r.Byte() != BeginRecord) throw new ReplayException($"{path}: the replay is damaged (no start record)");
        int seed = r.Int();
        byte profile = r.Byte();
        if (!Enum.IsDefined((PlatformProfile)profile)) throw new ReplayException($"{path}: the replay is damaged (profile {profile})");
        byte flags = r.Byte();
        var replay = new Replay { Seed = seed, Profile = (PlatformProfile)profile, NoServer = (flags & 1) != 0, Scene = r.String(MaxSceneChars) };
        int stored = r.Count(minBytesEach: 9);
        long fileBytes = 2;
        for (int i = 0; i < stored; i++)
        {
            byte type = r.Byte();
            string name = r.String(MaxKeyNameChars);
            object value = type switch
            {
                IntKey => r.Int(),
                FloatKey => r.Float(),
                StringKey => r.String(MaxKeyValueChars),
                _ => throw new ReplayException($"{path}: the replay is damaged (stored key type {type})"),
            };
            if (!replay._startKeys.TryAdd(name, value)) throw new ReplayException($"{path}: the replay is damaged (the stored key '{name}' twice)");
            // What restoring them writes must stay a file the game reads back: count every character at its longest escape.
            fileBytes += 80 + 6L * name.Length + (value is string t ? 6L * t.Length : 16);
            if (fileBytes > StoredKeys.MaxFileBytes)
                throw new ReplayException($"{path}: the replay's stored keys would make a file over the game's limit of {StoredKeys.MaxFileBytes} bytes");
        }
        int keyCount = r.Int();
        if (keyCount < 0 || keyCount > MaxKeySlots) throw new ReplayException($"{path}: the replay is damaged (key count {keyCount})");
        return (replay, keyCount);
    }

    /// <summary>Reads the records of one block; true at the end record.</summary>
    private static bool ReadRecords(ref BlockReader r, Replay replay, int keyCount, HashSet<int> deliveries, string path)
    {
        int keyBytes = (keyCount + 7) / 8;
        while (!r.AtEnd)
        {
            byte tag = r.Byte();
            switch (tag)
            {
                case StepRecord:
                    if (replay._frames.Count >= MaxSteps) throw new ReplayException($"{path}: the replay is longer than {MaxSteps} steps");
                    var last = replay._frames.Count > 0 ? replay._frames[^1].RealTime : 0;
                    replay._frames.Add(ReadFrame(ref r, keyCount, keyBytes, last, deliveries, path));
                    break;
                case HashRecord:
                    long step = r.Long();
                    if (step != replay._frames.Count) throw new ReplayException($"{path}: the replay is damaged (a hash for step {step} after step {replay._frames.Count})");
                    replay._hashes[step] = r.ULong();
                    break;
                case EndRecord:
                    long steps = r.Long();
                    ulong hash = r.ULong();
                    if (steps != replay._frames.Count) throw new ReplayException($"{path}: the replay is truncated or damaged");
                    replay._hashes[steps] = hash;
                    return true;
                default:
                    throw new ReplayException($"{path}: the replay is damaged (record {tag})");
            }
        }
        return false;
    }

    private static InputFrame ReadFrame(ref BlockReader r, int keyCount, int keyBytes, double lastRealTime, HashSet<int> deliveries, string path)
    {
        var f = new InputFrame();
        var bits = r.Bytes(keyBytes);
        for (int i = 0; i < keyCount && i < f.Keys.Length; i++) f.Keys[i] = (bits[i >> 3] & (1 << (i & 7))) != 0;
        f.Pad = r.UInt();
        byte flags = r.Byte();
        f.PointerHeld = (flags & 1) != 0;
        f.GamepadConnected = (flags & 2) != 0;
        f.BackPulse = (flags & 4) != 0;
        f.SecondaryHeld = (flags & 32) != 0;
        f.Focus = (flags & 8) != 0 ? FocusChange.Lost : (flags & 16) != 0 ? FocusChange.Regained : FocusChange.None;
        f.Pointer = new Vector2(r.Float(), r.Float());
        f.Wheel = r.Float();
        f.LeftStick = Stick(r.Float(), r.Float());
        f.RightStick = Stick(r.Float(), r.Float());
        f.ScreenSize = new Vector2(r.Float(), r.Float());
        f.RealTime = r.Double();
        if (!float.IsFinite(f.Pointer.X) || !float.IsFinite(f.Pointer.Y) || !float.IsFinite(f.Wheel)
            || !(f.ScreenSize.X is >= 0 and < 1e6f) || !(f.ScreenSize.Y is >= 0 and < 1e6f))
            throw new ReplayException($"{path}: the replay is damaged (pointer or screen values out of range)");
        if (!double.IsFinite(f.RealTime) || f.RealTime < lastRealTime) throw new ReplayException($"{path}: the replay is damaged (the real time runs backwards)");
        int count = r.UShort();
        if (count > MaxDeliveriesPerStep) throw new ReplayException($"{path}: the replay is damaged ({count} downloads in one step)");
        for (int i = 0; i < count; i++)
        {
            int serial = r.Int();
            // Each download completes once: a serial seen before, or none at all, names no request.
            if (serial <= 0 || !deliveries.Add(serial)) throw new ReplayException($"{path}: the replay is damaged (download {serial} completes twice or does not exist)");
            f.Deliveries.Add(serial);
        }
        return f;
    }

    private static Vector2 Stick(float x, float y) =>
        float.IsFinite(x) && float.IsFinite(y) ? Vector2.Clamp(new Vector2(x, y), -Vector2.One, Vector2.One) : Vector2.Zero;

    /// <summary>Reads one unpacked block; running past its end throws <see cref="ReplayException"/>.</summary>
    private ref struct BlockReader(byte[] data, int length, string path)
    {
        private int _at;

        public readonly bool AtEnd => _at >= length;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || n > length - _at) throw new ReplayException($"{path}: the replay is damaged (a record runs past its block)");
            var span = data.AsSpan(_at, n);
            _at += n;
            return span;
        }

        public byte Byte() => Take(1)[0];
        public ReadOnlySpan<byte> Bytes(int n) => Take(n);
        public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

        /// <summary>A count of items of at least <paramref name="minBytesEach"/> bytes, no more than the block still holds.</summary>
        public int Count(int minBytesEach)
        {
            int n = Int();
            if (n < 0 || n > (length - _at) / minBytesEach) throw new ReplayException($"{path}: the replay is damaged (a count of {n})");
            return n;
        }

        /// <summary>A length-prefixed UTF-8 string of at most <paramref name="maxChars"/> characters.</summary>
        public string String(int maxChars)
        {
            int bytes = Int();
            if (bytes < 0 || bytes > maxChars * 3) throw new ReplayException($"{path}: the replay is damaged (a text of {bytes} bytes)");
            try { return StrictUtf8.GetString(Take(bytes)); }
            catch (DecoderFallbackException) { throw new ReplayException($"{path}: the replay is damaged (a text that is not UTF-8)"); }
        }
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
    private readonly FileStream _file;
    private readonly MemoryStream _block = new();
    private readonly BinaryWriter _writer;
    private readonly MemoryStream _packed = new();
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
        _file = new FileStream(Path, options);
        _file.Write(Encoding.ASCII.GetBytes(Replay.Magic));
        _file.Write(BitConverter.GetBytes(Replay.Version));
        _writer = new BinaryWriter(_block);
        _writer.Write(Replay.BeginRecord);
        _writer.Write(seed);
        _writer.Write((byte)profile);
        _writer.Write((byte)(noServer ? 1 : 0));
        WriteText(scene);
        var keys = startKeys.All();
        _writer.Write(keys.Count);
        foreach (var (name, value) in keys)
        {
            switch (value)
            {
                case int i: _writer.Write(Replay.IntKey); WriteText(name); _writer.Write(i); break;
                case float f: _writer.Write(Replay.FloatKey); WriteText(name); _writer.Write(f); break;
                default: _writer.Write(Replay.StringKey); WriteText(name); WriteText(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""); break;
            }
        }
        _writer.Write(InputState.KeySlots);
        _keyBits = new byte[(InputState.KeySlots + 7) / 8];
        WriteBlock();
    }

    private void WriteText(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        _writer.Write(bytes.Length);
        _writer.Write(bytes);
    }

    /// <summary>Packs the records written since the last block into one block and hands it to the system, so a killed run keeps it.</summary>
    private void WriteBlock()
    {
        _writer.Flush();
        if (_block.Length == 0) return;
        _packed.SetLength(0);
        using (var z = new ZLibStream(_packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(_block.GetBuffer(), 0, (int)_block.Length);
        Span<byte> lengths = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(lengths, (int)_block.Length);
        BinaryPrimitives.WriteInt32LittleEndian(lengths[4..], (int)_packed.Length);
        _file.Write(lengths);
        _file.Write(_packed.GetBuffer(), 0, (int)_packed.Length);
        _file.Flush();
        _block.SetLength(0);
    }

    /// <summary>The window's focus changed; the next step's record carries it.</summary>
    public void NoteFocus(bool focused) => _pendingFocus = focused ? FocusChange.Regained : FocusChange.Lost;

    /// <summary>Writes the input of the step that just ran (and a state hash and a block every few steps).</summary>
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
        int count = Math.Min(delivered.Count, Replay.MaxDeliveriesPerStep);
        w.Write((ushort)count);
        for (int i = 0; i < count; i++) w.Write(delivered[i]);
        Steps++;
        if (Steps % Replay.HashEvery == 0)
        {
            w.Write(Replay.HashRecord);
            w.Write(Steps);
            w.Write(Replay.StateHash(world));
            WriteBlock();
        }
        else if (_block.Length > Replay.MaxBlockBytes / 2) WriteBlock();
    }

    /// <summary>Ends the recording with the step count and the final state hash, and closes the file.</summary>
    public void Finish(World world)
    {
        if (_finished) return;
        _finished = true;
        _writer.Write(Replay.EndRecord);
        _writer.Write(Steps);
        _writer.Write(Replay.StateHash(world));
        WriteBlock();
        _file.Dispose();
    }

    public void Dispose()
    {
        if (_finished) return;
        _finished = true;
        WriteBlock();
        _file.Dispose();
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
