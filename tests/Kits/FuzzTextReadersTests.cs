/*
 * Builds JSON files from seeded random numbers, mixing good entries with bad ones, and feeds them
 * to the stored keys, the settings and the push inbox. The two tests of keys and settings share a
 * pattern: write a file, open a World on it through Run and check the good entries, then damage
 * the same bytes, write one value in a second World and read it back in a third. The push test
 * instead fills an inbox folder, polls until it is empty and counts where the files went. Text
 * passes through Raw just before it is written, since that is where the invalid UTF-8 bytes are
 * made.
 */
using System.Text;
using Shiftbot.Engine;
using Shiftbot.Kits.Services;

namespace Shiftbot.Kits.Tests;

/// <summary>
/// Every reader of the game's own text files (stored keys, settings, push messages) fed seeded
/// random and damaged JSON: nothing escapes, a bad entry costs that entry, a good one is never lost.
/// </summary>
public class FuzzTextReadersTests
{
    /// <summary>Values that cost their own entry only, written as they would appear after a name.</summary>
    private static string BadValue(Random rng) => rng.Next(9) switch
    {
        0 => "\"a\\ud800\"",
        1 => "\"\\udc00z\"",
        2 => "\"\u00ff\"",
        3 => Brackets(33 + rng.Next(3000)),
        4 => "{\"type\": \"string\", \"value\": \"x\\udfff\"}",
        5 => "{\"type\": \"int\", \"value\": 1e400}",
        6 => "{\"type\": \"string\", \"value\": \"\u00ff\u00fe\"}",
        7 => "{\"type\": \"int\", \"value\": 1, \"pad\": " + Nest(40 + rng.Next(200)) + "}",
        _ => "{\"type\": \"float\", \"value\": \"not a number\"}",
    };

    /// <summary>
    /// The brackets balance, so the value is well-formed JSON and only its depth is unusual:
    /// BadValue asks for 33 to 3032 levels.
    /// </summary>
    private static string Brackets(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// Nest(2) gives {"a":{"a":1}}, which is valid JSON of a chosen depth.
    /// </summary>
    private static string Nest(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);

    /// <summary>U+00FF..U+00FE written as a lone 0xFF / 0xFE byte: bytes that are not UTF-8.</summary>
    private static byte[] Raw(string text) =>
        Convert.FromHexString(Convert.ToHexString(Encoding.UTF8.GetBytes(text)).Replace("C3BF", "FF", StringComparison.Ordinal).Replace("C3BE", "FE", StringComparison.Ordinal));

    /// <summary>
    /// The index at the end keeps names distinct within one file, since none of the words ends in a
    /// digit. A repeated name would let one entry overwrite another and upset the checks on good
    /// entries.
    /// </summary>
    private static string Name(Random rng, int i)
    {
        var letters = new[] { "Tank", "Mission", "Größe", "机器人", "🚗", "a b", "q\"uote", "back\\slash" };
        return $"{letters[rng.Next(letters.Length)]}{i}";
    }

    /// <summary>
    /// Besides JSON punctuation, these are bytes that break UTF-8 where they land: 0xFF never
    /// occurs in it, while 0xC3 and 0xED start sequences that need particular bytes after them.
    /// </summary>
    private static readonly byte[] Specials = [.. "{}[]\",:\\"u8, 0xFF, 0xC3, 0xED];

    /// <summary>
    /// Applies one to six random edits to a copy, stopping early if nothing is left. The result can
    /// equal the input, as an edit may write the same byte back or insert zero brackets, so callers
    /// cannot assume that the file is broken.
    /// </summary>
    private static byte[] Damage(Random rng, byte[] bytes)
    {
        var b = bytes.ToList();
        int edits = 1 + rng.Next(6);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(5))
            {
                case 0: b[at] = (byte)rng.Next(256); break;
                case 1: b.RemoveAt(at); break;
                case 2: b.Insert(at, Specials[rng.Next(Specials.Length)]); break;
                // Cuts off everything from this position, as in a half-written file; position 0
                // leaves an empty file.
                case 3: b.RemoveRange(at, b.Count - at); break;
                // These brackets, up to 1999, are never closed, so they test depth and a missing
                // end together.
                default: b.InsertRange(at, Encoding.UTF8.GetBytes(new string('[', rng.Next(2000)))); break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// Opens a new World on the folder, so whatever a test reads after an earlier World was
    /// disposed has come from disk. Keys live under "data" and settings under "config", where the
    /// tests must place their files before calling this.
    /// </summary>
    private static World Run(string folder) => new(new WorldOptions
    {
        PersistentDataPath = Path.Combine(folder, "data"),
        SettingsPath = Path.Combine(folder, "config"),
        PackagedDataPath = Path.Combine(folder, "packaged"),
        LogFile = "",
        LogToStderr = false,
    });

    /// <summary>
    /// The fixed seed repeats the same files on each run, so a failure can be reproduced. Adding or
    /// reordering a random draw changes all the cases after it.
    /// </summary>
    [Theory]
    [InlineData(24101, 60)]
    public void StoredKeysKeepEveryGoodEntryAmongBadOnesAndSurviveAnyDamage(int seed, int cases)
    {
        var rng = new Random(seed);
        using var s = new ServicesWorld();
        for (int c = 0; c < cases; c++)
        {
            string folder = Path.Combine(s.Persistent, "case" + c);
            var good = new Dictionary<string, object>();
            // Cases 0, 3, 6 and so on begin with a byte order mark, which must not cost any entry.
            var text = new StringBuilder(c % 3 == 0 ? "\uFEFF{" : "{");
            int entries = 1 + rng.Next(30);
            for (int i = 0; i < entries; i++)
            {
                if (i > 0) text.Append(',');
                string name = Name(rng, i);
                // About a third of the entries are bad. They are left out of the good list, and
                // the count check below then requires that they are absent from the loaded keys.
                if (rng.Next(3) == 0) { text.Append(Json(name)).Append(':').Append(BadValue(rng)); continue; }
                object value = rng.Next(3) switch { 0 => rng.Next(), 1 => (float)rng.NextDouble(), _ => "v" + Name(rng, i) };
                good[name] = value;
                text.Append(Json(name)).Append(':').Append(Entry(value));
            }
            text.Append('}');
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            string file = Path.Combine(folder, "data", StoredKeys.FileName);
            var bytes = Raw(text.ToString());
            File.WriteAllBytes(file, bytes);

            using (var world = Run(folder))
            {
                // The case number and name are in both tuples only so that a failure message shows
                // which entry was lost.
                foreach (var (name, value) in good) Assert.Equal((c, name, value), (c, name, world.Keys.All()[name]));
                Assert.Equal(good.Count, world.Keys.All().Count);
            }

            // The same file damaged anywhere: the game starts, and what it writes next it reads back.
            File.WriteAllBytes(file, Damage(rng, bytes));
            using (var world = Run(folder))
            {
                world.Keys.SetInt("After", c);
                world.Keys.Flush();
            }
            // The fallback of -1 is never a case number, so a lost value cannot look like a stored
            // one.
            using (var world = Run(folder)) Assert.Equal(c, world.Keys.GetInt("After", -1));
        }
    }

    /// <summary>
    /// Follows the stored keys test, but the good values here are bare integers rather than objects
    /// with a type, and only the good entries are checked, not the total count.
    /// </summary>
    [Theory]
    [InlineData(24102, 60)]
    public void SettingsKeepEveryGoodEntryAmongBadOnesAndSurviveAnyDamage(int seed, int cases)
    {
        var rng = new Random(seed);
        using var s = new ServicesWorld();
        for (int c = 0; c < cases; c++)
        {
            string folder = Path.Combine(s.Persistent, "case" + c);
            var good = new Dictionary<string, int>();
            var text = new StringBuilder(c % 3 == 0 ? "\uFEFF" : "").Append("{\"version\": 1, \"settings\": {");
            int entries = 1 + rng.Next(30);
            for (int i = 0; i < entries; i++)
            {
                if (i > 0) text.Append(',');
                string name = Name(rng, i);
                if (rng.Next(3) == 0) { text.Append(Json(name)).Append(':').Append(BadValue(rng)); continue; }
                good[name] = rng.Next();
                text.Append(Json(name)).Append(':').Append(good[name]);
            }
            text.Append("}}");
            Directory.CreateDirectory(Path.Combine(folder, "config"));
            string file = Path.Combine(folder, "config", SettingsFile.FileName);
            var bytes = Raw(text.ToString());
            File.WriteAllBytes(file, bytes);

            using (var world = Run(folder))
                foreach (var (name, value) in good) Assert.Equal((c, name, value), (c, name, world.Settings.GetInt(name, -1)));

            File.WriteAllBytes(file, Damage(rng, bytes));
            using (var world = Run(folder))
            {
                world.Settings.SetInt("After", c);
                world.Settings.Flush();
            }
            using (var world = Run(folder)) Assert.Equal(c, world.Settings.GetInt("After", -1));
        }
    }

    [Theory]
    [InlineData(24103, 300)]
    public void EveryGoodPushMessageIsDeliveredAndEveryOtherFileMovedAside(int seed, int files)
    {
        var rng = new Random(seed);
        using var s = new ServicesWorld();
        var push = new InboxPushMessaging(s.Persistent, s.Log);
        push.CheckDependencies(_ => { });
        var got = new List<string>();
        push.MessageReceived += m => got.Add(m.Sender);
        var expected = new List<string>();
        for (int i = 0; i < files; i++)
        {
            string sender = "s" + i;
            string good = $"{{\"sender\": {Json(sender)}, \"data\": {{\"link\": \"https://example.org/{i}\"}}, \"opened\": {(rng.Next(2) == 0 ? "true" : "false")}}}";
            // A third of the files are good, some with a byte order mark; a third carry a bad
            // value inside "data"; the rest are good messages put through Damage.
            byte[] bytes = rng.Next(3) switch
            {
                0 => Raw((rng.Next(2) == 0 ? "\uFEFF" : "") + good),
                1 => Raw($"{{\"sender\": {Json(sender)}, \"data\": {{\"k\": {BadValue(rng)}}}}}"),
                _ => Damage(rng, Raw(good)),
            };
            // Decided by the bytes and not by the branch taken, because Damage may leave a file
            // unchanged. A damaged file may also still be a readable message, for instance with
            // one digit of its link altered, so the check below asks only that the expected
            // senders are among those received.
            if (bytes.AsSpan().SequenceEqual(Raw(good)) || bytes.AsSpan().SequenceEqual(Raw("\uFEFF" + good))) expected.Add(sender);
            File.WriteAllBytes(Path.Combine(push.InboxFolder, $"m{i:D4}.json"), bytes);
        }
        // The division rounds down, so one extra poll takes any remainder and the others are
        // spare.
        for (int poll = 0; poll < files / InboxPushMessaging.MaxFilesPerPoll + 3; poll++) push.Poll();

        Assert.Subset(got.ToHashSet(), expected.ToHashSet());
        // Senders differ from file to file, so a repeated one would mean a message delivered
        // twice.
        Assert.Equal(got.Distinct().Count(), got.Count);
        Assert.Empty(Directory.GetFiles(push.InboxFolder, "*.json"));
        // No file may vanish: the two folders together hold as many as were written, and the
        // processed ones match the messages delivered.
        Assert.Equal(files, Directory.GetFiles(push.ProcessedFolder).Length + Directory.GetFiles(push.MalformedFolder).Length);
        Assert.Equal(got.Count, Directory.GetFiles(push.ProcessedFolder).Length);
    }

    /// <summary>
    /// The result includes the surrounding quotes and has quotes and backslashes escaped, so it can
    /// be placed in a document as it is.
    /// </summary>
    private static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>
    /// Writes a stored value with its type. Floats go in as quoted text, in a round-trip format
    /// with a point whatever the culture, so 0.5f becomes {"type": "float", "value": "0.5"} and
    /// reads back exactly equal.
    /// </summary>
    private static string Entry(object value) => value switch
    {
        int i => $"{{\"type\": \"int\", \"value\": {i}}}",
        float f => $"{{\"type\": \"float\", \"value\": \"{f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}\"}}",
        string t => $"{{\"type\": \"string\", \"value\": {Json(t)}}}",
        _ => throw new ArgumentException(null, nameof(value)),
    };
}
