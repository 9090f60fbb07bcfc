/*
 * Checks that the game keeps running when its stored keys cannot be read or written. One group
 * puts damaged content in place before the world opens and expects it to be moved aside, with
 * fresh keys stored afterwards. The other makes the data folder unwritable and expects the keys to
 * stay in memory, with the problem logged. Both walk through consent to the main menu by way of
 * the FaultTests helpers. Dispose closes the world and gives back write permission before it
 * deletes the temporary folder.
 */
using System.Text;
using Shiftbot.Engine;
using Shiftbot.Game.Menus;

namespace Shiftbot.Game.Tests;

/// <summary>A fact that runs only where a folder without write permission refuses writes (not as root).</summary>
public sealed class FactWhenReadOnlyFoldersRefuseWritesAttribute : FactAttribute
{
    public FactWhenReadOnlyFoldersRefuseWritesAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped. The probe runs when the
        // attribute is constructed, before the test body.
        if (!FaultStorageTests.ReadOnlyFoldersRefuseWrites()) Skip = "a read-only folder still takes writes here (running as root)";
    }
}

public sealed class FaultStorageTests : IDisposable
{
    /// <summary>
    /// Read and execute stay granted, so the folder can still be listed and its files opened; only
    /// creating, renaming and deleting entries is refused.
    /// </summary>
    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    private const UnixFileMode Writable = ReadOnly | UnixFileMode.UserWrite;
    /// <summary>
    /// xUnit creates a new instance per test case, so the random name gives each case its own
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shiftbot-fault-storage-" + Guid.NewGuid().ToString("N"));
    private TestWorld? _test;

    public FaultStorageTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The world goes first, so that nothing is using the folder when it is deleted.
        _test?.Dispose();
        // Deleting entries needs write permission on the folder that holds them, so a folder a
        // test left read-only would make the delete below fail.
        foreach (var dir in Directory.GetDirectories(_folder, "*", SearchOption.AllDirectories).Prepend(_folder))
            SetMode(dir, Writable);
        Directory.Delete(_folder, true);
    }

    private static void SetMode(string path, UnixFileMode mode)
    {
        // File.SetUnixFileMode is not supported on Windows, so the call does nothing there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// Finds out by trying: it takes write permission off a new folder and writes into it. A write
    /// that succeeds, as it does for root, gives false; UnauthorizedAccessException gives true.
    /// Other exceptions pass through to the caller.
    /// </summary>
    public static bool ReadOnlyFoldersRefuseWrites()
    {
        if (OperatingSystem.IsWindows()) return false;
        var probe = Path.Combine(Path.GetTempPath(), "shiftbot-chmod-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            SetMode(probe, ReadOnly);
            File.WriteAllText(Path.Combine(probe, "probe"), "x");
            return false;
        }
        catch (UnauthorizedAccessException) { return true; }
        finally
        {
            // Permission has to come back before the delete, or the probe folder could not be
            // emptied if the write had got through.
            SetMode(probe, Writable);
            Directory.Delete(probe, true);
        }
    }

    /// <summary>
    /// The fixed seed makes the 700 random bytes the same on each run, so a failure can be
    /// repeated. The other cases cover broken JSON, valid JSON of the wrong shape, invalid UTF-8
    /// and a file of zero length.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles() => new()
    {
        { "random bytes", new Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 700) },
        { "cut short", Encoding.UTF8.GetBytes("{\n  \"Tank1\": {\n    \"type\": \"int\",\n    \"value\": ") },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "a byte that is not UTF-8 before the object", [0xFF, (byte)'{', (byte)'}'] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptStoredKeysFileIsMovedAsideAndTheGameStartsFromDefaultsAndStoresAgain(string kind, byte[] content)
    {
        // The callback runs while the options are being set up, so the damaged file is already
        // there when the world first reads its keys.
        _test = FaultTests.WithShippedData(PlatformProfile.Phone, configure: o =>
        {
            Directory.CreateDirectory(o.PersistentDataPath!);
            File.WriteAllBytes(Path.Combine(o.PersistentDataPath!, StoredKeys.FileName), content);
        });
        var test = _test;

        Assert.True(test.Log.Contains("Stored keys file " + test.Keys.FilePath + " is unreadable", LogLevel.Error), kind);
        var aside = Assert.Single(Directory.GetFiles(test.Persistent, StoredKeys.FileName + ".corrupt-*"));
        // The moved file must hold the same bytes, so the player's data is kept for inspection and
        // not rewritten.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Empty(test.Keys.All());

        FaultTests.StartConsent(test);
        FaultTests.AcceptConsentAndReachTheMainMenu(test);
        FaultTests.SeedProgress(test.Keys);
        FaultTests.AssertRunning(test);
        FaultTests.AssertProgressIntact(test);
        var disk = FaultTests.ReadBack(test.Persistent);
        Assert.Equal(1, disk[AdsConsentFirstController.ConsentKey]);
        // Compared again after new keys have been stored, to show that later saves leave the copy
        // alone.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    /// <summary>Progress stored by an earlier run in <paramref name="persistent"/>.</summary>
    private static void EarlierRun(string persistent)
    {
        // The world is disposed on return, so the caller finds the seeded keys on disk and no
        // other world open on the folder.
        using var world = new World(new WorldOptions { PersistentDataPath = persistent, PackagedDataPath = persistent, LogFile = "", LogToStderr = false });
        FaultTests.SeedProgress(world.Keys);
    }

    [FactWhenReadOnlyFoldersRefuseWrites]
    public void AReadOnlyDataFolderKeepsTheKeysInMemoryAndSaysItCannotWrite()
    {
        var persistent = Path.Combine(_folder, "persistent");
        EarlierRun(persistent);
        // Read before the permission changes, as the reference for showing that the failed saves
        // did not touch the file.
        var before = File.ReadAllBytes(Path.Combine(persistent, StoredKeys.FileName));
        SetMode(persistent, ReadOnly);

        var test = RunWithUnwritableFolder(persistent);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(persistent, StoredKeys.FileName)));

        // Once the folder can be written again, quitting stores what was kept in memory.
        SetMode(persistent, Writable);
        test.World.SendAppQuit();
        Assert.Equal(1, FaultTests.ReadBack(persistent)[AdsConsentFirstController.ConsentKey]);
        FaultTests.AssertProgressIntact(test);
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedKeepsTheKeysInMemoryAndSaysItCannotWrite()
    {
        // A file stands where a parent directory is needed, so creating the folder fails whatever
        // the user's permissions are. This test can therefore run as root too.
        File.WriteAllText(Path.Combine(_folder, "blocker"), "a file where the data folder's parent should be");
        // No earlier run can have stored anything under this path, so the progress is seeded in
        // memory.
        var test = RunWithUnwritableFolder(Path.Combine(_folder, "blocker", "persistent"), seedInMemory: true);
        Assert.False(Directory.Exists(test.Persistent));
    }

    /// <summary>
    /// Plays from start-up to the main menu on a folder that refuses writes and checks that the
    /// keys are right in memory, still marked dirty and reported as unsaved. It returns the running
    /// world, which Dispose cleans up, so a caller can go on to restore the folder.
    /// </summary>
    private TestWorld RunWithUnwritableFolder(string persistent, bool seedInMemory = false)
    {
        _test = FaultTests.WithShippedData(PlatformProfile.Phone, configure: o => o.PersistentDataPath = persistent);
        var test = _test;
        if (seedInMemory) FaultTests.SeedProgress(test.Keys);
        FaultTests.StartConsent(test);
        FaultTests.AcceptConsentAndReachTheMainMenu(test);
        FaultTests.AssertRunning(test);

        Assert.Equal(1, test.Keys.GetInt(AdsConsentFirstController.ConsentKey));
        Assert.Equal("shiftbot/", test.Keys.GetString("GameId"));
        Assert.True(test.Keys.IsDirty);
        // Exactly one line is expected for this path, however many saves were tried on the way to
        // the menu.
        Assert.Single(test.Log.Matching("cannot write stored keys to " + test.Keys.FilePath));
        // The terminal and the main menu both say that nothing is being kept.
        Assert.Contains(test.Log.Matching("Progress is not being saved"), l => l.Level == LogLevel.Error);
        test.Frames(2);
        // No save may be left in progress after these frames.
        Assert.False(test.Keys.Saving);
        FaultTests.AssertProgressIntact(test, writable: false);
        return test;
    }
}
