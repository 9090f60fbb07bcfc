/*
 * Exercises the store of typed keys that a world reads from and writes to one file in its
 * persistent folder. A test sets keys or plants file content, lets a frame or a quit write the
 * store, and then opens a second world on the same folder to see what the next run gets. Damage is
 * graded: a bad entry costs its own key, while a file from which no entry can be read is moved
 * aside whole. The remaining tests cover the size cap, a folder that cannot be written, and
 * deletion.
 */
using System.Text;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class StoredKeysTests
{
    /// <summary>
    /// The path is taken from the world's own folders, so it also holds where a test has changed
    /// the options.
    /// </summary>
    private static string PrefsPath(TestWorld t) => Path.Combine(t.World.Folders.Persistent, StoredKeys.FileName);

    /// <summary>A second world on the same persistent folder, as the next run of the game.</summary>
    private static World NextRun(TestWorld t) => new(new WorldOptions
    {
        PersistentDataPath = t.World.Folders.Persistent,
        PackagedDataPath = t.World.Folders.Packaged,
        LogToStderr = false,
    });

    [Fact]
    public void ReadsGiveTheCallersDefaultsAndWritesAreVisibleAtOnce()
    {
        using var t = TestWorld.Engine();
        var keys = t.World.Keys;
        Assert.Equal(0, keys.GetInt("Tank1"));
        Assert.Equal(7, keys.GetInt("Tank1", 7));
        Assert.Equal(1.5f, keys.GetFloat("volume", 1.5f));
        Assert.Equal("", keys.GetString("GameId"));
        Assert.Equal("x", keys.GetString("GameId", "x"));

        keys.SetInt("Tank1", 3);
        keys.SetFloat("volume", 0.25f);
        keys.SetString("GameId", "shift/");
        // Reading with default 7 after storing 3 shows that the stored value wins over the
        // default.
        Assert.Equal(3, keys.GetInt("Tank1", 7));
        Assert.Equal(0.25f, keys.GetFloat("volume"));
        Assert.Equal("shift/", keys.GetString("GameId"));
        // A key read as another type gives the default.
        Assert.Equal(9f, keys.GetFloat("Tank1", 9f));
        Assert.Equal("d", keys.GetString("Tank1", "d"));
        // No frame has run yet, so the values above came from memory and nothing has reached the
        // disk.
        Assert.False(File.Exists(PrefsPath(t)));
    }

    [Fact]
    public void DirtyStoreIsWrittenAtTheEndOfTheFrameAndReadBackNextRun()
    {
        using var t = TestWorld.Engine();
        var keys = t.World.Keys;
        keys.SetInt("LevelOpen", 2);
        // The smallest int checks the sign and the full 32-bit range in one value.
        keys.SetInt("negative", int.MinValue);
        keys.SetFloat("precise", 0.1f + 0.2f);
        // Quote, backslash and line break need escaping in JSON, and the accented letters take
        // more than one byte in UTF-8.
        keys.SetString("text", "quote \" and \\ and ünïcode\nnew line");
        Assert.True(keys.IsDirty);
        // The end of the frame writes the store and clears the dirty flag; no temporary file may
        // be left next to the result.
        t.Frames(1);
        Assert.False(keys.IsDirty);
        Assert.True(File.Exists(PrefsPath(t)));
        Assert.Empty(Directory.GetFiles(t.World.Folders.Persistent, "*.tmp"));

        using var next = NextRun(t);
        Assert.Equal(2, next.Keys.GetInt("LevelOpen"));
        Assert.Equal(int.MinValue, next.Keys.GetInt("negative"));
        // Compared without a tolerance, so the float has to come back exactly as it was.
        Assert.Equal(0.1f + 0.2f, next.Keys.GetFloat("precise"));
        Assert.Equal("quote \" and \\ and ünïcode\nnew line", next.Keys.GetString("text"));
    }

    [Fact]
    public void StoreIsWrittenAtQuitWithoutAnotherFrame()
    {
        using var t = TestWorld.Engine();
        t.Frames(1);
        t.World.Keys.SetInt("FirstTime", 0);
        t.World.Keys.SetInt("Coins", 5);
        // The keys were set after the last frame, so the quit itself has to write them.
        t.World.SendAppQuit();
        Assert.False(t.World.Keys.IsDirty);
        using var next = NextRun(t);
        Assert.Equal(5, next.Keys.GetInt("Coins"));
        // FirstTime holds 0, which is also the default of GetInt, so HasKey is needed to tell
        // stored from missing.
        Assert.True(next.Keys.HasKey("FirstTime"));
    }

    [Fact]
    public void LaterWritesNeverDropOtherKeys()
    {
        using var t = TestWorld.Engine();
        t.World.Keys.SetInt("Tank1", 4);
        t.World.Keys.SetString("GameId", "g/");
        t.Frames(1);
        using (var second = NextRun(t))
        {
            // The second run changes Tank1 and adds Tank2 but never touches GameId, which its
            // write must carry over from the first run.
            second.Keys.SetInt("Tank2", 2);
            second.Keys.SetInt("Tank1", 5);
            second.Step(1f / 60f);
        }
        using var third = NextRun(t);
        Assert.Equal(5, third.Keys.GetInt("Tank1"));
        Assert.Equal(2, third.Keys.GetInt("Tank2"));
        Assert.Equal("g/", third.Keys.GetString("GameId"));
    }

    /// <summary>
    /// None of these texts holds a complete entry; the last is cut off inside its first one. A file
    /// cut later, after whole entries, keeps those and is covered by a separate test below.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Tank1\": {\"type\": \"int\", \"value\": ")]
    public void CorruptFileIsMovedAsideAndTheGameStartsFromDefaults(string content)
    {
        using var t = TestWorld.Engine();
        // A proper file is written first and then overwritten, so the zeros read below show that
        // the earlier values do not linger anywhere.
        t.World.Keys.SetInt("Tank1", 3);
        t.World.Keys.SetInt("Tank2", 2);
        t.Frames(1);
        File.WriteAllText(PrefsPath(t), content);

        using var next = NextRun(t);
        Assert.Equal(0, next.Keys.GetInt("Tank1"));
        Assert.Equal(0, next.Keys.GetInt("Tank2"));
        var aside = Directory.GetFiles(t.World.Folders.Persistent, StoredKeys.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // The file is moved, not copied: its content sits under the new name and the old path is
        // free.
        Assert.False(File.Exists(PrefsPath(t)));
        // The error has to name the path of the moved file, so that the player's data can be found
        // again.
        Assert.Contains(next.Log.Tail(), l => l.Level == LogLevel.Error && l.Text.Contains("unreadable") && l.Text.Contains(aside[0]));

        // The store has to stay usable afterwards, so a new key must create a fresh file that the
        // third run can read.
        next.Keys.SetInt("Tank1", 1);
        next.Step(1f / 60f);
        using var third = NextRun(t);
        Assert.Equal(1, third.Keys.GetInt("Tank1"));
    }

    // One bad entry costs that key only: the well-formed keys stay, the old file is kept aside
    // whole, one line names the key and why, and the next write leaves the bad key out.
    [Theory]
    [InlineData("{\"type\": \"int\", \"value\": \"three\"}", "not a 32-bit integer")]
    [InlineData("{\"type\": \"int\", \"value\": 3000000000}", "not a 32-bit integer")]
    [InlineData("{\"type\": \"float\", \"value\": 0.5}", "not a number written as text")]
    [InlineData("{\"type\": \"string\", \"value\": 7}", "not text")]
    [InlineData("{\"type\": \"colour\", \"value\": 1}", "unknown type 'colour'")]
    [InlineData("{\"value\": 1}", "no type")]
    [InlineData("3", "not an object")]
    [InlineData("{\"type\": \"string\", \"value\": \"a\\ud800b\"}", "lone surrogate")]
    [InlineData("{\"type\": \"string\", \"value\": \"\\udc00\"}", "lone surrogate")]
    [InlineData("{\"type\": \"string\", \"value\": \"\u00ff\"}", "not valid UTF-8")]
    [InlineData("{\"type\": \"string\", \"value\": \"x\", \"note\": \"\u00ff\\ud800\"}", "not valid UTF-8")]
    [InlineData("{\"type\": \"int\", \"value\": 1, \"extra\": " + Nested70 + "}", "nested deeper than 32")]
    public void AMistypedKeyCostsThatKeyOnly(string badEntry, string why)
    {
        using var t = TestWorld.Engine();
        Directory.CreateDirectory(t.World.Folders.Persistent);
        // The bad entry sits between good ones, so reading has to go on past it. Floats are kept
        // as quoted text, "0.25", which is why a bare 0.5 is among the bad cases; 3000000000 is
        // there because an int ends at 2147483647.
        string text = "{\"Tank2\": {\"type\": \"int\", \"value\": 2}, \"Tank1\": " + badEntry +
                      ", \"GameId\": {\"type\": \"string\", \"value\": \"g/\"}, \"Volume\": {\"type\": \"float\", \"value\": \"0.25\"}}";
        // Written as bytes, since a string could not carry the invalid UTF-8 that some cases need.
        var content = RawBytes(text);
        File.WriteAllBytes(PrefsPath(t), content);

        using var next = NextRun(t);
        Assert.Equal((2, "g/", 0.25f, 9), (next.Keys.GetInt("Tank2"), next.Keys.GetString("GameId"), next.Keys.GetFloat("Volume"), next.Keys.GetInt("Tank1", 9)));
        // Exactly one line may mention the key, and it has to give the reason and the backup's
        // path together.
        var line = Assert.Single(next.Log.Tail(), l => l.Text.Contains("Tank1"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("Stored key 'Tank1' dropped: ", line.Text);
        Assert.Contains(why, line.Text);
        var backup = Assert.Single(Directory.GetFiles(t.World.Folders.Persistent, StoredKeys.FileName + ".backup-*"));
        // The backup equals the planted bytes, so the dropped entry can still be recovered by
        // hand.
        Assert.Equal(content, File.ReadAllBytes(backup));
        Assert.Contains(backup, line.Text);

        // No key was set in this run; dropping the bad one is enough for the step to write the
        // file anew.
        next.Step(1f / 60f);
        using var third = NextRun(t);
        Assert.False(third.Keys.HasKey("Tank1"));
        Assert.Equal(2, third.Keys.GetInt("Tank2"));
        // A clean third run shows that the damage was removed from the file and is not reported
        // again at each start.
        Assert.DoesNotContain(third.Log.Tail(), l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Valid JSON that is nested well past the limit of 32 levels, so depth is the one thing wrong
    /// with it.
    /// </summary>
    private const string Nested70 = "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]";

    // U+00FF in a case stands for the lone byte 0xFF: bytes that are not UTF-8.
    private static byte[] RawBytes(string text) =>
        Convert.FromHexString(Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(text)).Replace("C3BF", "FF", StringComparison.Ordinal));

    /// <summary>
    /// The flag says whether an error must be logged. A byte order mark and text after the closing
    /// brace pass without one; a name that is not text and an end cut off inside Tank3 are
    /// reported. In each case the two whole entries before the damage must survive.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"Tank1\": {\"type\": \"int\", \"value\": 3}, \"Tank2\": {\"type\": \"int\", \"value\": 2}}", false)]
    [InlineData("{\"Tank1\": {\"type\": \"int\", \"value\": 3}, \"Tank2\": {\"type\": \"int\", \"value\": 2}, \"\\udc00\": {\"type\": \"int\", \"value\": 1}}", true)]
    [InlineData("{\"Tank1\": {\"type\": \"int\", \"value\": 3}, \"Tank2\": {\"type\": \"int\", \"value\": 2}, \"G\u00ff\": {\"type\": \"int\", \"value\": 1}}", true)]
    [InlineData("{\"Tank1\": {\"type\": \"int\", \"value\": 3}, \"Tank2\": {\"type\": \"int\", \"value\": 2}, \"Tank3\": {\"type\": \"in", true)]
    [InlineData("{\"Tank1\": {\"type\": \"int\", \"value\": 3}, \"Tank2\": {\"type\": \"int\", \"value\": 2}} trailing", false)]
    public void AByteOrderMarkABadNameOrACutEndCostsNoGoodKey(string text, bool logged)
    {
        using var t = TestWorld.Engine();
        Directory.CreateDirectory(t.World.Folders.Persistent);
        File.WriteAllBytes(PrefsPath(t), RawBytes(text));
        using var next = NextRun(t);
        Assert.Equal((3, 2), (next.Keys.GetInt("Tank1"), next.Keys.GetInt("Tank2")));
        // With good keys at hand the file must not be treated as corrupt, so nothing is moved
        // aside.
        Assert.Empty(Directory.GetFiles(t.World.Folders.Persistent, StoredKeys.FileName + ".corrupt-*"));
        Assert.Equal(logged, next.Log.Tail().Any(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void WhatTheGameWritesItReadsBackAndItNeverWritesPastTheCap()
    {
        using var t = TestWorld.Engine();
        // About 840 KB written compactly: within the cap (indented it would pass it).
        for (int i = 0; i < 12_000; i++) t.World.Keys.SetString($"Mission{i:D5}", new string('w', 36));
        t.Frames(1);
        // The lower bound shows that the entries really are in the file and that it is large; the
        // upper one is the cap.
        Assert.InRange(new FileInfo(PrefsPath(t)).Length, 700_000, StoredKeys.MaxFileBytes);
        using (var next = NextRun(t))
        {
            Assert.Equal(12_000, next.Keys.All().Count);
            Assert.DoesNotContain(next.Log.Tail(), l => l.Level == LogLevel.Error);
        }

        // This value alone is as long as the cap, so with its name and quotes no file could hold
        // it.
        t.World.Keys.SetString("Huge", new string('h', (int)StoredKeys.MaxFileBytes));
        t.Frames(2);
        // Two frames meet the same oversized store, yet the refusal is logged once.
        Assert.Single(t.World.Log.Matching("over the"));
        Assert.InRange(new FileInfo(PrefsPath(t)).Length, 1, StoredKeys.MaxFileBytes);
        using var after = NextRun(t);
        // The file from before the refused write is still there, so the next run finds the 12,000
        // keys and no "Huge".
        Assert.Equal(12_000, after.Keys.All().Count);
    }

    [Fact]
    public void ALoneSurrogateSetByTheGameIsStillWritten()
    {
        using var t = TestWorld.Engine();
        // A lone surrogate has no UTF-8 form. It comes back as the replacement character U+FFFD,
        // and neither that key nor the other is lost.
        t.World.Keys.SetString("Name", "a\ud800b");
        t.World.Keys.SetInt("Tank1", 3);
        t.Frames(1);
        using var next = NextRun(t);
        Assert.Equal(("a\uFFFDb", 3), (next.Keys.GetString("Name"), next.Keys.GetInt("Tank1")));
    }

    [Fact]
    public void FileThatIsNotUtf8IsCorruptToo()
    {
        using var t = TestWorld.Engine();
        Directory.CreateDirectory(t.World.Folders.Persistent);
        // The bytes are an opening brace, two bytes that cannot occur in UTF-8, and a closing
        // brace. They belong to no entry, so there is nothing to keep.
        File.WriteAllBytes(PrefsPath(t), new byte[] { 0x7b, 0xff, 0xfe, 0x7d });
        using var next = NextRun(t);
        Assert.Single(Directory.GetFiles(t.World.Folders.Persistent, StoredKeys.FileName + ".corrupt-*"));
        Assert.Equal(4, next.Keys.GetInt("x", 4));
    }

    [Fact]
    public void UnwritableFolderIsLoggedOnceAndTheValuesStay()
    {
        using var t = TestWorld.Engine(o =>
        {
            // A plain file where the folder should be: no one, not even root, can create it.
            string blocker = Path.Combine(o.PersistentDataPath!, "..", "blocker");
            // GetFullPath folds the "..", so the folder made here is the one that will hold the
            // blocker file, and not the persistent folder.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(blocker))!);
            File.WriteAllText(blocker, "");
            o.PersistentDataPath = Path.Combine(blocker, "shiftbot");
        });
        var keys = t.World.Keys;
        keys.SetInt("Tank1", 2);
        t.Frames(3);
        // A changed value makes the store worth writing again, but the repeated failure, here and
        // at quit, must not add a second error.
        keys.SetInt("Tank1", 3);
        keys.SetString("GameId", "g");
        t.Frames(3);
        t.World.SendAppQuit();

        Assert.Equal(3, keys.GetInt("Tank1"));
        Assert.Equal("g", keys.GetString("GameId"));
        // Nothing reached the disk, so the store must go on counting as unsaved while its values
        // stay readable.
        Assert.True(keys.IsDirty);
        Assert.Equal(1, t.ErrorCount("cannot write stored keys"));
    }

    [Fact]
    public void DeletedKeyIsGoneAfterTheNextWrite()
    {
        using var t = TestWorld.Engine();
        t.World.Keys.SetInt("a", 1);
        t.World.Keys.SetInt("b", 2);
        // The key has to be on disk before it is deleted, or its absence in the next run would
        // prove nothing.
        t.Frames(1);
        t.World.Keys.DeleteKey("a");
        t.Frames(1);
        using var next = NextRun(t);
        Assert.False(next.Keys.HasKey("a"));
        Assert.Equal(2, next.Keys.GetInt("b"));
        // Comparing the full list of names also rules out that the deleted key lingers under an
        // empty entry.
        Assert.Equal(new[] { "b" }, next.Keys.All().Keys);
    }
}
