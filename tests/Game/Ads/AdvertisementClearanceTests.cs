/*
 * Loads the game's scenes at several window sizes and checks in screen pixels that buttons and
 * panels keep clear of the banner strip and the shown house advertisements. A test builds the
 * nested Game fixture, loads a scene by index, lets game time pass so the layout settles, and
 * hands the shown elements to AssertClear or compares rectangles itself. The banner rectangle is
 * computed rather than looked up, so a layout is held to the strip even while no banner is up. The
 * city test walks one world through briefing, HUD, car form, pause, settings and time-up, and each
 * step starts from the state the step before left.
 */
using System.Numerics;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Art;
using Shiftbot.Game.Host;
using Shiftbot.Game.Menus;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Settings;
using Shiftbot.Kits.Services;
using static Shiftbot.Game.Tests.UiLayout;

namespace Shiftbot.Game.Tests;

/// <summary>
/// Nothing the player presses or reads in a panel lies under the banner strip or another house
/// advertisement, at the window sizes players use.
/// </summary>
public sealed class AdvertisementClearanceTests
{
    public static readonly TheoryData<int, int> Sizes = new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 } };

    private sealed class Game : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly HouseAds House;

        /// <summary>
        /// The order matters: creating the facade already calls the ads service, so the house
        /// service has to be installed before EnsureInScene. The window size is set before the
        /// first frame runs.
        /// </summary>
        public Game(int width, int height)
        {
            House = new HouseAds(T.World);
            T.Services.Ads = House;
            T.World.Input.ScreenSize = new Vector2(width, height);
            BuildList.Register(T.World);
            PlexoAds.EnsureInScene(T.World);
            T.Frames(1);
        }

        public World World => T.World;

        /// <summary>The banner strip's screen rectangle, whether or not a banner is up right now.</summary>
        public UiRect Banner
        {
            // Works in canvas units and multiplies by the canvas scale at the end: centred across,
            // with the bottom edge on the canvas's bottom edge. On a canvas 1280 wide, a strip 320
            // wide at scale 1.5 would start at (1280 - 320) / 2 * 1.5 = 720 pixels.
            get
            {
                var canvas = World.Ui.CanvasRect;
                var size = HouseAds.BannerSize;
                float k = World.Ui.Scale;
                return new UiRect((canvas.Width - size.X) / 2 * k, (canvas.Height - size.Y) * k, size.X * k, size.Y * k);
            }
        }

        /// <summary>
        /// The strip comes first and unconditionally, so there is at least one rectangle to test
        /// against. Native and icon advertisements are found by object name and count only while
        /// active in the hierarchy.
        /// </summary>
        public IEnumerable<(string Name, UiRect Rect)> Advertisements()
        {
            yield return ("banner strip", Banner);
            foreach (var o in World.Objects)
                if (!o.IsDestroyed && o.ActiveInHierarchy && (o.Name == HouseAds.NativeName || o.Name == HouseAds.IconName))
                    yield return (o.Path, Screen(o));
        }

        public UiRect Screen(SceneObject o) => World.Ui.ScreenRect(o.Get<RectTransform>()!);

        /// <summary>
        /// Null when no such object exists; Controls uses it to leave the advertisements' own
        /// buttons out of the check.
        /// </summary>
        public SceneObject? HouseRoot => World.Objects.FirstOrDefault(o => o.Name == "House Ads");

        /// <summary>Every shown, interactable button outside the advertisements themselves.</summary>
        public List<SceneObject> Controls() => World.Objects
            .Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Get<UiButton>() is { Interactable: true } && !IsUnder(o, HouseRoot))
            .ToList();

        /// <summary>No element overlaps an advertisement, nor comes closer to one than <paramref name="margin"/> canvas units.</summary>
        public void AssertClear(IEnumerable<SceneObject> elements, string when, float margin = 0)
        {
            // An empty list would pass the loops below without testing anything, so it fails here.
            // Copying also keeps a lazy query from running twice.
            var list = elements.ToList();
            Assert.NotEmpty(list);
            // Canvas units become pixels here: a margin of 8 at scale 1.5 is 12 pixels.
            float m = margin * World.Ui.Scale;
            foreach (var e in list)
                foreach (var (ad, rect) in Advertisements())
                {
                    // The advertisement is grown instead of the element: moved back by m and
                    // widened by 2 * m, so with m = 12 a span from 480 to 800 becomes 468 to 812.
                    var around = new UiRect(rect.X - m, rect.Y - m, rect.Width + 2 * m, rect.Height + 2 * m);
                    Assert.False(Overlap(Screen(e), around), $"{when}: {e.Path} {Screen(e)} lies under or within {margin} units of {ad} {rect}");
                }
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void MenuControlsStayClearOfTheBannerAndTheHouseAdvertisements(int width, int height)
    {
        using var g = new Game(width, height);
        foreach (int index in new[] { 1, 2, 3, 4, 7 })
        {
            g.World.Scenes.Load(index);
            g.T.Frames(2);
            g.AssertClear(g.Controls(), "scene " + index);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheCityHudAndItsPanelsStayClearOfTheBanner(int width, int height)
    {
        using var g = new Game(width, height);
        foreach (int index in new[] { 5, 6 })
        {
            g.World.Scenes.Load(index);
            g.T.Seconds(12);
            // When the briefing is up, it is checked and then dismissed before the HUD is looked
            // at. Two parents up from btn_Start is DialogMission, the panel itself, which Controls
            // would not return for want of a button.
            if (g.World.Find("Mission UI/DialogMission/Buttons/btn_Start") is { } start)
            {
                g.AssertClear(g.Controls().Append(start.Parent!.Parent!), $"scene {index} mission briefing");
                Assert.True(start.Get<UiButton>()!.Click());
                g.T.Seconds(2);
            }
            var controls = g.Controls();
            // These two names prove that the HUD is really up; otherwise the clearance check could
            // pass on some other panel's buttons.
            Assert.Contains(controls, o => o.Name == "Form car");
            Assert.Contains(controls, o => o.Name == "WeaponFire");
            g.AssertClear(controls, $"scene {index} HUD", UiKit.HudBannerMargin);
            // Neither is gathered as a button by Controls, so they are named by path, and they are
            // held to no overlap rather than to the HUD margin.
            g.AssertClear(new[] { g.World.Find("HUD/MissionInfo")!, g.World.Find("HUD/Minimap")! }, $"scene {index} HUD");

            // In car form, with the touch controls always shown, the pedals and steering buttons are up as well.
            GameSettings.Of(g.World).SetTouchControls(TouchControlsMode.Always);
            // The key stays down over one frame so that the game can see it, and the seconds after
            // the release leave time for the change of form.
            g.World.Input.InjectKey(Key.Digit2, true);
            g.T.Frames(1);
            g.World.Input.InjectKey(Key.Digit2, false);
            g.T.Seconds(8);
            var driving = g.Controls();
            Assert.Contains(driving, o => o.Name == "Accelerate");
            g.AssertClear(driving, $"scene {index} car form", UiKit.HudBannerMargin);
            // The same world goes on to the panels below and to the next scene, so the forced mode
            // is taken back first.
            GameSettings.Of(g.World).SetTouchControls(TouchControlsMode.Auto);

            var dialogs = g.World.FindObjectOfType<GameDialogs_220_update>()!;
            g.World.FindObjectOfType<TimeController>()!.Pasue();
            g.T.Frames(2);
            g.AssertClear(g.Controls().Append(dialogs.paused!), $"scene {index} pause");

            Assert.True(g.World.Find("Mission UI/paused/Buttons/Settings")!.Get<UiButton>()!.Click());
            g.T.Frames(2);
            var settings = g.World.Objects.First(o => o.ActiveInHierarchy && o.Name == SettingsPanel.Name + " panel");
            g.AssertClear(g.Controls().Append(settings), $"scene {index} settings");
            // Settings and pause are closed in the reverse of the order they were opened, so the
            // time-up check does not pick up their buttons.
            g.World.Input.InjectBackPress();
            g.T.Frames(2);
            dialogs.Btn_Resume();
            g.T.Frames(2);

            dialogs.Dia_TimesUp();
            g.T.Frames(2);
            g.AssertClear(g.Controls().Append(dialogs.timesup!), $"scene {index} time-up");
        }
    }

    /// <summary>
    /// Window width, window height and the HUD scale setting in percent.
    /// </summary>
    public static readonly TheoryData<int, int, int> ScaledSizes = new() { { 1280, 720, 150 }, { 1920, 1080, 125 }, { 1024, 768, 150 }, { 1280, 720, 125 } };

    [Theory]
    [MemberData(nameof(ScaledSizes))]
    public void AtALargerHudScaleTheHudStaysClearOfTheBannerAndInsideTheWindow(int width, int height, int hudScale)
    {
        using var g = new Game(width, height);
        // Set before the scene loads, so the HUD comes up under the larger scale.
        GameSettings.Of(g.World).SetUiScale(hudScale);
        g.World.Scenes.Load(5);
        g.T.Seconds(12);
        if (g.World.Find("Mission UI/DialogMission/Buttons/btn_Start") is { } start)
        {
            Assert.True(start.Get<UiButton>()!.Click());
            g.T.Seconds(2);
        }
        foreach (var form in new[] { Key.Digit1, Key.Digit2 })
        {
            g.World.Input.InjectKey(form, true);
            g.T.Frames(1);
            g.World.Input.InjectKey(form, false);
            g.T.Seconds(8);
            // Used twice below, for the advertisements and for the window edges, hence the copy.
            var hud = g.Controls().Concat(new[] { g.World.Find("HUD/MissionInfo")!, g.World.Find("HUD/Minimap")! }).ToList();
            g.AssertClear(hud, $"{form} at {hudScale}%");
            foreach (var e in hud)
            {
                var r = g.Screen(e);
                // The right and bottom edges may pass the window by half a pixel, which absorbs
                // rounding: at width 1280, 1280.5 passes and 1280.6 fails. The left and top edges
                // get no such allowance.
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f, $"{e.Path} {r} leaves the {width}x{height} window");
            }
        }
        // The factor in use may be smaller than the setting, but the HUD must still come out
        // larger than normal: at 150 the accepted range is 1.05 to 1.5, both ends included.
        float used = g.World.FindObjectOfType<Shiftbot.Game.Hud.HudScale>()!.Used;
        Assert.Equal(used, g.World.Ui.ScaleOf(g.World.Find("HUD/MissionInfo")!));
        Assert.InRange(used, 1.05f, hudScale / 100f);
        Console.WriteLine($"HUD scale {hudScale}% at {width}x{height}: {used:P0}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheOutcomePanelsStayClearOfTheBanner(int width, int height)
    {
        using var g = new Game(width, height);
        g.World.Scenes.Load(5);
        g.T.Seconds(12);
        var dialogs = g.World.FindObjectOfType<GameDialogs_220_update>()!;
        dialogs.Dia_Success();
        g.T.Frames(2);
        g.AssertClear(g.Controls().Append(dialogs.success!), "success");
        // These panels are not opened through their dialog methods; their rectangles are measured
        // as they are laid out, which is why each goes in by itself without the shown buttons.
        foreach (var panel in new[] { dialogs.failed!, dialogs.gameover!, dialogs.DiagetHealth!, dialogs.GetMoreNitros!, dialogs.DirectionPanal!, dialogs.DialogMission! })
            g.AssertClear(new[] { panel }, panel.Name);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void ThePrivacyButtonStaysClearOfTheConsentCard(int width, int height)
    {
        using var g = new Game(width, height);
        g.World.Scenes.Load(0);
        g.T.Frames(2);
        var page = g.Screen(g.World.FindIncludingHidden("ConsentPage")!);
        var c = ConsentLayout.Card;
        // The card is given in page units, so it is stretched by the page's size on screen,
        // separately for each axis. A page drawn at twice PageWidth gives sx = 2, and a card 100
        // units in starts 200 pixels from the page's left edge.
        float sx = page.Width / ConsentLayout.PageWidth, sy = page.Height / ConsentLayout.PageHeight;
        var card = new UiRect(page.X + c.X * sx, page.Y + c.Y * sy, c.Width * sx, c.Height * sy);
        var button = g.Screen(g.World.Find("ConsentCanvas/PrivacyButton")!);
        Assert.False(Overlap(button, card), $"privacy button {button} overlaps the card {card}");
        Assert.True(button.Y + button.Height <= height && button.X + button.Width <= width);
    }
}
