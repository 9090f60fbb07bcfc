using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Shiftbot.Game.Bests;

/// <summary>
/// One run's path, a frame per step of play: the form shown (its index), its position and heading.
/// The buffer is made once for the longest run it may hold, so recording allocates nothing in play.
/// Stored as a short header (format, build, mission, frame count) and the frames deflated.
/// </summary>
public sealed class GhostTrack
{
    public const int FrameBytes = 17;
    public const ushort FormatVersion = 1;
    /// <summary>Longest run a track holds: 20 minutes of steps.</summary>
    public const int MaxFrames = 20 * 60 * 60;
    /// <summary>Largest ghost file read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    private static readonly byte[] Magic = "SBGHOST\0"u8.ToArray();

    private readonly byte[] _frames;

    public GhostTrack(int capacity)
    {
        Capacity = Math.Clamp(capacity, 1, MaxFrames);
        _frames = new byte[Capacity * FrameBytes];
    }

    public int Capacity { get; }
    public int Count { get; private set; }
    public bool Full => Count >= Capacity;

    /// <summary>Adds a frame; a full track keeps what it has.</summary>
    public void Add(int form, Vector3 position, float heading)
    {
        if (Full) return;
        var frame = _frames.AsSpan(Count * FrameBytes, FrameBytes);
        frame[0] = (byte)form;
        BinaryPrimitives.WriteSingleLittleEndian(frame[1..], position.X);
        BinaryPrimitives.WriteSingleLittleEndian(frame[5..], position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(frame[9..], position.Z);
        BinaryPrimitives.WriteSingleLittleEndian(frame[13..], heading);
        Count++;
    }

    public void Clear() => Count = 0;

    public int Form(int i) => _frames[i * FrameBytes];

    public Vector3 Position(int i)
    {
        var f = _frames.AsSpan(i * FrameBytes, FrameBytes);
        return new Vector3(BinaryPrimitives.ReadSingleLittleEndian(f[1..]), BinaryPrimitives.ReadSingleLittleEndian(f[5..]), BinaryPrimitives.ReadSingleLittleEndian(f[9..]));
    }

    public float Heading(int i) => BinaryPrimitives.ReadSingleLittleEndian(_frames.AsSpan(i * FrameBytes + 13, 4));

    public byte[] Encode(string build, int level)
    {
        using var output = new MemoryStream();
        Span<byte> head = stackalloc byte[4];
        output.Write(Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(head, FormatVersion);
        output.Write(head[..2]);
        var buildBytes = Encoding.UTF8.GetBytes(build);
        if (buildBytes.Length > byte.MaxValue) buildBytes = buildBytes[..byte.MaxValue];
        output.WriteByte((byte)buildBytes.Length);
        output.Write(buildBytes);
        BinaryPrimitives.WriteInt32LittleEndian(head, level);
        output.Write(head);
        BinaryPrimitives.WriteInt32LittleEndian(head, Count);
        output.Write(head);
        // Byte planes (every frame's first byte, then every second byte...): a path changes slowly, so the
        // high bytes of its numbers repeat and deflate well.
        var planes = new byte[Count * FrameBytes];
        for (int i = 0; i < Count; i++)
            for (int b = 0; b < FrameBytes; b++)
                planes[b * Count + i] = _frames[i * FrameBytes + b];
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(planes, 0, planes.Length);
        return output.ToArray();
    }

    /// <summary>A stored track, or null with <paramref name="problem"/> saying why it is not used.</summary>
    public static GhostTrack? Decode(ReadOnlySpan<byte> bytes, string build, int level, out string problem)
    {
        problem = "";
        int at = 0;
        if (bytes.Length < Magic.Length + 2 + 1 || !bytes[..Magic.Length].SequenceEqual(Magic)) { problem = "not a ghost file"; return null; }
        at += Magic.Length;
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]) != FormatVersion) { problem = "a ghost of another format"; return null; }
        at += 2;
        int buildLength = bytes[at++];
        if (bytes.Length < at + buildLength + 8) { problem = "truncated"; return null; }
        string stored = Encoding.UTF8.GetString(bytes.Slice(at, buildLength));
        at += buildLength;
        if (stored != build) { problem = $"a ghost of another build ({stored})"; return null; }
        int storedLevel = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 4)..]);
        at += 8;
        if (storedLevel != level) { problem = "a ghost of another mission"; return null; }
        if (count < 1 || count > MaxFrames) { problem = $"{count} frames"; return null; }

        var track = new GhostTrack(count);
        var planes = new byte[count * FrameBytes];
        try
        {
            using var input = new MemoryStream(bytes[at..].ToArray(), writable: false);
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            int want = count * FrameBytes, got = 0;
            while (got < want)
            {
                int n = inflate.Read(planes, got, want - got);
                if (n == 0) break;
                got += n;
            }
            if (got < want) { problem = "truncated"; return null; }
            // Anything past the declared frames means the header lies: refuse rather than trust either.
            if (inflate.Read(new byte[1], 0, 1) != 0) { problem = "more frames than it declares"; return null; }
        }
        catch (InvalidDataException ex) { problem = "damaged: " + ex.Message; return null; }
        for (int i = 0; i < count; i++)
            for (int b = 0; b < FrameBytes; b++)
                track._frames[i * FrameBytes + b] = planes[b * count + i];
        track.Count = count;
        for (int i = 0; i < count; i++)
        {
            if (track.Form(i) > 4 || !float.IsFinite(track.Position(i).Length()) || !float.IsFinite(track.Heading(i)))
            {
                problem = "damaged frames";
                return null;
            }
        }
        return track;
    }
}
