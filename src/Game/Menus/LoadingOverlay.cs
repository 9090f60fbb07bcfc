/*
 * Builds the loading overlay as a hidden tree under a canvas: a dim sheet over the whole canvas,
 * two labels, a bar inside a track and a tip. The LoadingPanel added to the root moves the bar,
 * and also writes the labels when a mission is to be named. The caller activates the returned root
 * when the wait begins.
 */
using System.Numerics;
using Shiftbot.Engine;
using static Shiftbot.Game.Art.UiKit;

namespace Shiftbot.Game.Menus;

/// <summary>The loading panel of the selection screens: a progress bar and the chosen mission.</summary>
public static class LoadingOverlay
{
    public static (SceneObject Root, LoadingPanel Panel) Build(World w, SceneObject canvas, string name, bool withMission)
    {
        var root = w.Create(name, canvas);
        root.Add(RectTransform.Stretch());
        root.Add(new UiImage { Color = new Color(0.03f, 0.04f, 0.07f, 0.94f), Shape = ImageShape.Rectangle });
        var title = Label(w, "LoadingTitle", root, Center, new Vector2(0, -90), new Vector2(900, 70), "Loading", 54, Accent, bold: true);
        var detail = Label(w, "LoadingDetail", root, Center, new Vector2(0, -30), new Vector2(900, 40), "", 28, Text);
        var track = Card(w, "LoadingTrack", root, Center, new Vector2(0, 50), new Vector2(720, 26), new Color(1, 1, 1, 0.12f));
        var barObj = w.Create("LoadingBar", track);
        barObj.Add(RectTransform.Stretch(3));
        var bar = barObj.Add(new UiImage { Color = Accent, Shape = ImageShape.Rounded, FillAmount = 0, FillMethod = FillMethod.Horizontal });
        Label(w, "LoadingTip", root, Bottom, new Vector2(0, -120), new Vector2(1000, 36), "Tip: transform in mid-air — a plane turning into a car lands right below.", 22, Muted);
        // Without a mission the panel gets null labels and skips them, so the plain "Loading"
        // title stays; the bar then fills in 1.5 seconds instead of the panel's default.
        var panel = root.Add(new LoadingPanel { bar = bar, title = withMission ? title : null, detail = withMission ? detail : null });
        if (!withMission) panel.duration = 1.5f;
        root.SetActive(false);
        return (root, panel);
    }
}
