using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.City;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Host;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Tests;

/// <summary>The first city as play meets it: loaded at a level, a second run, and the player's controller.</summary>
internal static class CityPlay
{
    public static RoboTransformControler Load(TestWorld t, int level = 5)
    {
        GlobalScripts.Of(t.World).CurrLevelIndex = level;
        t.LoadScene(CityScene.BuildCityOne, CityScene.CityOne);
        t.Seconds(1f);
        return Controls(t);
    }

    /// <summary>
    /// The scene at <paramref name="index"/> of the build list, entered as the game does (ads in the
    /// scene; the touch controls as <paramref name="touch"/> says, when it does), run for
    /// <paramref name="seconds"/> after it loaded.
    /// </summary>
    public static RoboTransformControler Enter(TestWorld t, int index, float seconds, TouchControlsMode? touch = null)
    {
        BuildList.Register(t.World);
        PlexoAds.EnsureInScene(t.World);
        if (touch is { } mode) GameSettings.Of(t.World).SetTouchControls(mode);
        t.Frames(1);
        t.World.Scenes.Load(index);
        t.Seconds(seconds);
        return t.World.FindObjectOfType<RoboTransformControler>()!;
    }

    public static RoboTransformControler Controls(TestWorld t) => t.World.FindWithTag("controls")!.Get<RoboTransformControler>()!;

    /// <summary>The car's and the bike's pedals on the HUD.</summary>
    public static SceneObject Pedals(TestWorld t) => t.World.Find("HUD")!.FindChild("CarCanvas")!;

    /// <summary>A key pressed for <paramref name="frames"/> frames, then let go for as many.</summary>
    public static void Tap(this TestWorld t, Key key, int frames = 1)
    {
        t.World.Input.InjectKey(key, true);
        t.Frames(frames);
        t.World.Input.InjectKey(key, false);
        t.Frames(frames);
    }
}
