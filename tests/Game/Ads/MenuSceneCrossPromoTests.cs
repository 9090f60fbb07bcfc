/*
 * Checks the cross-promotion widget of the main menu, which is scene 1, first without candidates
 * and then through showing, sliding, tapping and closing. MainMenu creates the world, fills the
 * candidate list and the icon cache, loads the scene and returns the widget. The tests then step
 * game time and look up the related objects by name. MainMenu is what assigns _t, so it has to run
 * before Hidden, CardShows or Dispose are used.
 */
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Host;
using Shiftbot.Tools;
using Shiftbot.Tools.Imaging;

namespace Shiftbot.Game.Tests;

public sealed class MenuSceneCrossPromoTests : IDisposable
{
    private TestWorld _t = null!;

    public void Dispose() => _t.Dispose();

    /// <summary>The main menu with these candidates, each icon already in the cache.</summary>
    private MiniADdIcon_script MainMenu(PlatformProfile profile, params string[] packages)
    {
        _t = new TestWorld(profile);
        Directory.CreateDirectory(_t.Persistent);
        foreach (var package in packages)
        {
            // The address ends in the same file name as the cached picture, com.gearwork.one.png
            // for instance, which ties the candidate to its icon. Both are in place before the
            // scene loads.
            VerdantAds.Of(_t.World).arlist.Add("http://127.0.0.1:1/icons/" + package + ".png");
            File.WriteAllBytes(Path.Combine(_t.Persistent, package + ".png"), ImageEncoders.Png(Artwork.Icon(PromotedApps.All[0])));
        }
        BuildList.Register(_t.World);
        PlexoAds.EnsureInScene(_t.World);
        _t.World.Scenes.Load(1);
        _t.Frames(4);
        var widget = _t.World.FindIncludingHidden("MiniADdIcon")!.Get<MiniADdIcon_script>()!;
        // This holds with and without candidates, so a set-up problem fails here and not in a
        // later assertion.
        Assert.True(widget.switchadicon);
        Assert.True(widget.SceneObject.Children[0].Has<UiImage>());
        return widget;
    }

    /// <summary>
    /// Looks among inactive objects too, because the tests also assert on things that are switched
    /// off.
    /// </summary>
    private SceneObject Hidden(string name) => _t.World.FindIncludingHidden(name)!;

    /// <summary>
    /// The card counts as shown only when the picture is enabled and the caption object is active;
    /// one of them alone gives false.
    /// </summary>
    private bool CardShows => Hidden("CrossPromo").Get<UiImage>()!.Enabled && Hidden("CrossPromoCaption").ActiveSelf;

    [Theory]
    [InlineData(PlatformProfile.Phone)]
    [InlineData(PlatformProfile.Desktop)]
    public void WithoutCandidatesNothingOfTheWidgetShowsOrTakesATap(PlatformProfile profile)
    {
        var widget = MainMenu(profile);
        // The profiles hide the widget differently: on the phone its object is inactive, on the
        // desktop it stays active and the next assertion requires its image to be disabled.
        Assert.Equal(profile == PlatformProfile.Phone, !widget.SceneObject.ActiveSelf);
        Assert.False(widget.SceneObject.ActiveInHierarchy && widget.GetComponent<UiImage>()!.Enabled);
        Assert.False(widget.GetComponent<UiButton>()!.Enabled);
        Assert.False(Hidden("MiniADdIconClose").ActiveSelf);
        Assert.False(CardShows);
        Assert.Empty(_t.Links.Opened);
    }

    [Fact]
    public void ACachedCandidateShowsSlidesOpensItsStorePageAndTheCloseButtonHidesItForElevenSeconds()
    {
        const string package = "com.gearwork.one";
        var widget = MainMenu(PlatformProfile.Phone, package);
        Assert.True(_t.StepUntil(() => CardShows, maxGameSeconds: 2));
        Assert.True(Hidden("MiniADdIconClose").ActiveSelf);

        // The next icon shows only while it slides in, and the close button waits for the slide to end.
        var next = widget.SceneObject.Children[0].Get<UiImage>()!;
        Assert.False(next.Enabled);
        Assert.True(_t.StepUntil(() => widget.checktransition, maxGameSeconds: 6));
        // The flag has just changed; one further frame lets the image and the close button follow
        // it before they are checked. The same applies after the slide ends.
        _t.Frames(1);
        Assert.True(next.Enabled);
        Assert.False(Hidden("MiniADdIconClose").ActiveSelf);
        Assert.True(_t.StepUntil(() => !widget.checktransition, maxGameSeconds: 2));
        _t.Frames(1);
        Assert.False(next.Enabled);
        Assert.True(Hidden("MiniADdIconClose").ActiveSelf);

        Assert.True(widget.GetComponent<UiButton>()!.Click());
        // The whole list is compared, so the tap must open exactly one link.
        Assert.Equal(new[] { "market://details?id=" + package }, _t.Links.Opened);

        Assert.True(Hidden("MiniADdIconClose").Get<UiButton>()!.Click());
        _t.Frames(1);
        Assert.False(widget.SceneObject.ActiveSelf);
        Assert.False(CardShows);
        // A tenth of a second past the eleven, so the widget is due back whatever the exact frame
        // on which its wait ends.
        _t.Seconds(11.1f);
        Assert.True(widget.SceneObject.ActiveSelf);
        Assert.True(_t.StepUntil(() => CardShows, maxGameSeconds: 2));
    }
}
