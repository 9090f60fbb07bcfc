/*
 * Feeds the icon loader addresses and image data that it must refuse, and checks that nothing is
 * counted in iterateicon or written to the data folder. Prefetch does the common part: it queues
 * the addresses, creates the loader in a scene and starts it, after which the tests run frames and
 * read the log and the folder.
 */
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Tools;
using Shiftbot.Tools.Imaging;

namespace Shiftbot.Game.Tests;

/// <summary>Icon addresses and icon bytes from a configuration document are outside input: a refused one is never cached.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class FaultIconTests : IDisposable
{
    private readonly TestWorld _test = new(PlatformProfile.Phone);
    private readonly string _outside;

    public FaultIconTests()
    {
        _outside = Path.Combine(_test.Folder, "outside");
        Directory.CreateDirectory(_outside);
        // A valid icon, so the refusal has to come from the address and not from the contents.
        File.WriteAllBytes(Path.Combine(_outside, "com.local.icon.png"), ImageEncoders.Png(Artwork.Icon(PromotedApps.All[0])));
    }

    public void Dispose() => _test.Dispose();

    private LoadAdIcon Prefetch(params string[] addresses)
    {
        // The list is filled before loadAddsicon runs, since that call starts the downloads.
        VerdantAds.Of(_test.World).arlist.AddRange(addresses);
        LoadAdIcon? loader = null;
        _test.LoadScene(w => loader = w.Create("LoadAdIcon").Add<LoadAdIcon>());
        loader!.loadAddsicon();
        return loader;
    }

    [Theory]
    [InlineData("file")]
    [InlineData("plain path")]
    [InlineData("dev zero")]
    public void ALocalIconAddressIsRefusedAndNothingIsCopiedIntoTheDataFolder(string kind)
    {
        string address = kind switch
        {
            "file" => "file://" + _outside + "/com.local.icon.png",
            "plain path" => _outside + "/com.local.icon.png",
            _ => "file:///dev/zero?x/com.zero.icon.png",
        };
        var loader = Prefetch(address);
        _test.Frames(10);
        Assert.Equal(0, loader.iterateicon);
        Assert.False(Directory.Exists(_test.Persistent) && Directory.GetFiles(_test.Persistent, "*.png").Length > 0);
        Assert.Single(_test.Log.Tail(), l => l.Level == LogLevel.Error && l.Text.Contains("Refused the address"));
        Assert.Equal(0, _test.World.Web.InFlight);
    }

    [Fact]
    public void AnIconThatInflatesPastItsHeaderIsRefusedAndNeverCached()
    {
        // The header declares 1 by 1, which needs 1 * (1 + 4) = 5 bytes, while the data inflates
        // to 256 MiB.
        using var host = new IconHost(CraftedPng.Make(1, 1, 256L << 20));
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var loader = Prefetch(host.BaseUrl + "icons/com.bomb.icon.png");
        Assert.True(_test.StepUntil(() => _test.Log.Contains("inflates past"), maxGameSeconds: 10));
        // The file itself was built before the first reading. The allowed growth of 64 MiB is a
        // quarter of the inflated size, so keeping all of it would fail here.
        Assert.True(GC.GetTotalMemory(false) - before < 64L << 20);
        _test.Frames(5);
        Assert.Equal(0, loader.iterateicon);
        Assert.False(File.Exists(Path.Combine(_test.Persistent, "com.bomb.icon.png")));
    }
}
