/*
 * Tests the ad icon widget and the icon cache it uses. A test first fills the world's candidate
 * list and, where needed, the cache, and then calls Widget to load a scene with the icon. Stepping
 * frames or seconds lets the widget pick a candidate, take its icon from the cache or the network,
 * show or hide itself and cycle to the next. Local hosts count the requests and serve chosen
 * bytes, and the last tests call IconCache directly to check names and folders.
 */
using System.Numerics;
using System.Text;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Tools;
using Shiftbot.Tools.Imaging;

namespace Shiftbot.Game.Tests;

public sealed class AdSdkIconWidgetTests : IDisposable
{
    /// <summary>
    /// Nothing is expected to answer at this address, so an icon listed under it can only come from
    /// the cache.
    /// </summary>
    private const string Unreachable = "http://127.0.0.1:1/icons/";
    /// <summary>
    /// Not readonly, because the desktop test replaces the world. Dispose then cleans up whichever
    /// world is current.
    /// </summary>
    private TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    private static byte[] IconBytes(int app = 0) => ImageEncoders.Png(Artwork.Icon(PromotedApps.All[app]));

    /// <summary>
    /// Stores an icon under the name the widget will look for, package plus ".png". It has to run
    /// before the widget picks its candidate.
    /// </summary>
    private void Cache(string package, int app = 0)
    {
        Directory.CreateDirectory(_test.Persistent);
        File.WriteAllBytes(Path.Combine(_test.Persistent, package + ".png"), IconBytes(app));
    }

    /// <summary>
    /// Fill the candidate list before calling this, since the widget chooses in the first frames
    /// after loading. The "Next" child holds the incoming icon; without it there is nothing to
    /// cycle to.
    /// </summary>
    private MiniADdIcon_script Widget(bool switchadicon = true, bool withChild = true)
    {
        MiniADdIcon_script? widget = null;
        _test.LoadScene(w =>
        {
            var canvas = w.Create("Canvas");
            canvas.Add<Canvas>();
            canvas.Add(RectTransform.Stretch());
            var icon = w.Create("MiniIcon", canvas);
            icon.Add(RectTransform.At(new Vector2(0, 0), new Vector2(20, 20), new Vector2(128, 128)));
            icon.Add<UiImage>();
            widget = icon.Add(new MiniADdIcon_script { switchadicon = switchadicon });
            if (withChild)
            {
                var next = w.Create("Next", icon);
                next.Add(RectTransform.Stretch());
                next.Add<UiImage>();
            }
        });
        return widget!;
    }

    [Fact]
    public void ACachedSingleCandidateIsShownWithoutNetworkAndCyclesToItselfAfterThirteenDraws()
    {
        VerdantAds.Of(_test.World).arlist.Add(Unreachable + "com.a.one.png");
        Cache("com.a.one");
        var widget = Widget();
        // Game time stands still from here on, so everything the cycle does below must run on
        // unscaled time.
        _test.World.Time.TimeScale = 0f;
        _test.Frames(3);

        var image = widget.GetComponent<UiImage>()!;
        Assert.True(image.Enabled);
        Assert.NotNull(image.Sprite);
        Assert.Equal((128, 128), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        Assert.Equal("market://details?id=com.a.one", widget.miniicon_url);

        _test.Seconds(2.1f);
        // With one candidate each draw gives the icon already shown. After 13 draws the widget
        // stops looking for another and takes the same one.
        Assert.Equal(13, widget.NextIconDraws);
        Assert.True(widget.isNicon);
        Assert.NotNull(widget.child!.Get<UiImage>()!.Sprite);

        _test.Seconds(2.2f);
        var rect = widget.GetComponent<RectTransform>()!;
        Assert.True(widget.checktransition);
        // The icon started at x 20, so a smaller x means that the slide is under way.
        Assert.True(rect.AnchoredPosition.X < 20f);

        _test.Seconds(0.7f);
        Assert.False(widget.checktransition);
        // After the slide the icon is back at its starting place, now with the new sprite.
        Assert.Equal(new Vector2(20, 20), rect.AnchoredPosition);
        Assert.Equal("com.a.one", widget.tempaddpackage);
        Assert.NotNull(image.Sprite);
        // The next round has already loaded its own sprite for the coming change, which is also
        // why the draws stand at 13 + 13 = 26.
        Assert.NotSame(widget.tempaddsprite, image.Sprite);
        Assert.Equal(26, widget.NextIconDraws);
        Assert.Equal(0, _test.World.Web.Started);
    }

    [Fact]
    public void AnAddressWithoutSlashIsItsOwnPackageAndAFailedFirstIconHidesTheWidget()
    {
        VerdantAds.Of(_test.World).arlist.Add("plain-icon-address");
        var widget = Widget(switchadicon: false);
        // The address can't be fetched, so the first icon fails and the widget switches its own
        // object off. The link was set before that and still works when the button handler is
        // called.
        _test.StepUntil(() => !widget.SceneObject.ActiveSelf, maxGameSeconds: 5);

        Assert.Equal("market://details?id=plain-icon-address", widget.miniicon_url);
        Assert.True(_test.Log.Contains("this run", LogLevel.Debug));
        Assert.False(widget.SceneObject.ActiveSelf);
        widget.OnMiniaddicon();
        Assert.Equal(new[] { "market://details?id=plain-icon-address" }, _test.Links.Opened);
    }

    [Fact]
    public void AWidgetWithoutChildNeverCycles()
    {
        VerdantAds.Of(_test.World).arlist.Add(Unreachable + "com.a.one.png");
        VerdantAds.Of(_test.World).arlist.Add(Unreachable + "com.b.two.png");
        Cache("com.a.one");
        Cache("com.b.two", 1);
        var widget = Widget(withChild: false);
        // Six seconds are well past the 2.1 after which a widget with a child has made its first
        // draws. Two cached candidates rule out a lack of choice as the reason.
        _test.Seconds(6f);
        Assert.False(widget.switchadicon);
        Assert.Equal(0, widget.NextIconDraws);
        Assert.False(widget.checktransition);
    }

    [Fact]
    public void TheCloseButtonHidesTheWidgetForElevenSecondsOfGameTimeAndAShowChoosesAfresh()
    {
        VerdantAds.Of(_test.World).arlist.Add(Unreachable + "com.a.one.png");
        Cache("com.a.one");
        var widget = Widget(switchadicon: false);
        _test.Frames(3);
        Assert.True(widget.checkurl);

        // The wait is measured from here: still hidden after 10.9 seconds and back within 0.2
        // more, which brackets the 11 seconds.
        widget.OnCrossbtn();
        Assert.False(widget.SceneObject.ActiveSelf);
        _test.Seconds(10.9f);
        Assert.False(widget.SceneObject.ActiveSelf);
        Assert.True(_test.StepUntil(() => widget.SceneObject.ActiveSelf, maxGameSeconds: 0.2f));
        // False at the moment of showing and true one frame later: the widget forgets its earlier
        // choice and picks again.
        Assert.False(widget.checkurl);
        _test.Frames(1);
        Assert.True(widget.checkurl);
    }

    [Fact]
    public void OnThePhoneAnEmptyCandidateListHidesTheWidget()
    {
        var widget = Widget();
        _test.Frames(2);
        Assert.False(widget.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OffThePhoneAnEmptyPickStartsNoCycleRoutines()
    {
        // The old world has to be disposed here, because the field is about to lose its only
        // reference to it.
        _test.Dispose();
        _test = new TestWorld(PlatformProfile.Desktop);
        var widget = Widget();
        _test.Seconds(5f);
        Assert.True(widget.SceneObject.ActiveSelf);
        Assert.False(widget.checkurl);
        // With no candidate the widget stays visible but must not leave a sequence running that
        // waits for an icon.
        Assert.Equal(0, _test.World.Sequences.Count);
        Assert.Equal(0, _test.World.Web.Started);
    }

    /// <summary>
    /// Two cases claim 128 x 128 but carry 64 &lt;&lt; 20 = 67,108,864 bytes of pixel data, where
    /// four bytes a pixel need about 65,536. The 4096 case has data that fits its size, so it must
    /// be refused for its dimensions alone.
    /// </summary>
    public static TheoryData<string, byte[]> BadIcons() => new()
    {
        { "CgBI bomb", CraftedPng.Make(128, 128, 64L << 20, cgbi: true) },
        { "zlib bomb", CraftedPng.Make(128, 128, 64L << 20) },
        { "4096 x 4096 declared honestly", CraftedPng.Make(4096, 4096, CraftedPng.Rows(4096, 4096)) },
        { "not an image", Encoding.UTF8.GetBytes("<html>site-info</html>") },
    };

    [Theory]
    [MemberData(nameof(BadIcons))]
    public void ACachedIconThatFailsItsCheckIsRemovedAndFetchedAgain(string kind, byte[] cached)
    {
        // Serves the icon of app 1, a valid image. Finding these bytes in the cache file at the
        // end proves that the bad file was replaced.
        using var host = new IconHost(IconBytes(1));
        VerdantAds.Of(_test.World).arlist.Add(host.BaseUrl + "icons/com.a.one.png");
        Directory.CreateDirectory(_test.Persistent);
        string file = Path.Combine(_test.Persistent, "com.a.one.png");
        File.WriteAllBytes(file, cached);
        var widget = Widget(switchadicon: false);
        Assert.True(_test.StepUntil(() => widget.GetComponent<UiImage>()!.Sprite != null, maxGameSeconds: 5), kind);

        Assert.Single(_test.Log.Matching($"Icon cache file {file} is not an icon"));
        // One request: the bad file leads to a single download, whose result is accepted.
        Assert.Equal(1, host.Requests);
        Assert.Equal(IconBytes(1), File.ReadAllBytes(file));
    }

    [Theory]
    [MemberData(nameof(BadIcons))]
    public void ADownloadedIconThatFailsItsCheckIsNeverCached(string kind, byte[] served)
    {
        using var host = new IconHost(served);
        VerdantAds.Of(_test.World).arlist.Add(host.BaseUrl + "icons/com.a.one.png");
        var widget = Widget(switchadicon: false);
        // With no usable icon the widget hides, and that is the sign that the download was
        // checked. Only then does the missing file mean anything.
        Assert.True(_test.StepUntil(() => !widget.SceneObject.ActiveSelf, maxGameSeconds: 5), kind);
        Assert.False(File.Exists(Path.Combine(_test.Persistent, "com.a.one.png")));
    }

    [Fact]
    public void AnIconWhosePackageIsNoPlainFileNameIsShownButNotCached()
    {
        using var host = new IconHost(IconBytes());
        // The package name is the last part of the address without ".png", here "..evil". The
        // image is good, so it is shown, but the name is refused for a file.
        VerdantAds.Of(_test.World).arlist.Add(host.BaseUrl + "..evil.png");
        var widget = Widget(switchadicon: false);
        _test.StepUntil(() => widget.GetComponent<UiImage>()!.Sprite != null, maxGameSeconds: 5);

        Assert.NotNull(widget.GetComponent<UiImage>()!.Sprite);
        Assert.True(_test.Log.Contains("Icon cache refused package identifier '..evil'"));
        // The folder may not exist when nothing was cached, so that is checked before it is
        // listed. The test folder is searched as well, in case the dots led a file elsewhere.
        Assert.False(Directory.Exists(_test.Persistent) && Directory.GetFiles(_test.Persistent, "*evil*").Length > 0);
        Assert.Empty(Directory.GetFiles(_test.Folder, "*evil*"));
    }

    [Theory]
    [InlineData("com.gearwork.skyracer", true)]
    [InlineData("App_2-b", true)]
    [InlineData("../evil", false)]
    [InlineData("..", false)]
    [InlineData("..evil", false)]
    [InlineData(".hidden", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:evil", false)]
    [InlineData("name with space", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void CacheFileNamesComeOnlyFromPlainPackageIdentifiers(string? package, bool accepted)
    {
        var path = IconCache.PathFor(_test.World, package);
        Assert.Equal(accepted, path != null);
        if (path != null) Assert.Equal(Path.Combine(_test.Persistent, package + ".png"), path);
        else Assert.True(_test.Log.Contains("Icon cache refused package identifier"));
        // One character over the limit. Plain letters are otherwise accepted, so only the length
        // can be the reason for the refusal.
        Assert.Null(IconCache.PathFor(_test.World, new string('a', IconCache.MaxNameLength + 1)));
    }

    [Fact]
    public void IconsAreCachedInTheCacheFolderNotWithTheProgress()
    {
        // Puts the cache in a folder next to the persistent one, so a path built from the wrong
        // folder shows up as a difference.
        using var test = new TestWorld(configure: o => o.CachePath = Path.Combine(Path.GetDirectoryName(o.PersistentDataPath!)!, "cache"));

        string? path = IconCache.PathFor(test.World, "com.example.app");

        Assert.Equal(Path.Combine(test.World.Folders.Cache, "com.example.app.png"), path);
        Assert.NotEqual(test.Persistent, test.World.Folders.Cache);
        // Writes and reads through the same path to show that the separate cache folder really
        // works, not just that its name is right.
        IconCache.Write(test.World, path, [1, 2, 3]);
        Assert.Equal([1, 2, 3], IconCache.Read(test.World, path));
    }
}
