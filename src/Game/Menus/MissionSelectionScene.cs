/*
 * Builds the three mission selection screens from one shared layout. Each public builder passes
 * its own screen component, title, first level index, tint and banner index to Build, which lays
 * out six cards and wires each to the handler of the same position. The cards are also handed to
 * the screen component and to LockedNotice, which explains a refused choice. The loading overlay
 * is made last and stays hidden until the screen shows it.
 */
using System.Numerics;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Art;
using Shiftbot.Game.Bests;
using Shiftbot.Game.Mission;
using static Shiftbot.Game.Art.UiKit;

namespace Shiftbot.Game.Menus;

/// <summary>The mission selection screens: six mission cards with lock overlays, back, and the loading panel.</summary>
public static class MissionSelectionScene
{
    public const string ModeOneName = "MissionSelection1";
    public const string ModeTwoName = "MissionSelection2";
    public const string ModeThreeName = "MissionSelection3";

    private static readonly Color BestColour = new(1f, 0.85f, 0.3f);

    /// <summary>Banner index of each screen (its build index).</summary>
    public const int ModeOneAdIndex = 3, ModeTwoAdIndex = 4, ModeThreeAdIndex = 7;

    public static void BuildModeOne(World w) => Build(w, new MissionOneSelection_220new(), "MODE 1 — DOWNTOWN", 0, new Color(0.2f, 0.45f, 0.8f), ModeOneAdIndex);
    public static void BuildModeTwo(World w) => Build(w, new MissionTwoSelection_220new(), "MODE 2 — HARBOUR", 5, new Color(0.8f, 0.4f, 0.2f), ModeTwoAdIndex);
    public static void BuildModeThree(World w) => Build(w, new MissionThreeSelection(), "BONUS MISSIONS", 10, new Color(0.5f, 0.3f, 0.7f), ModeThreeAdIndex);

    private static void Build(World w, MissionSelectionScreen select, string title, int firstIndex, Color tint, int adIndex)
    {
        PlexoAds.EnsureInScene(w);
        MenuBackdrop.BuildQuiet(w, tint * 0.5f, new Color(0.85f, 0.85f, 0.95f));
        var canvas = Canvas(w, "MissionCanvas");
        canvas.Add(new ShowSmartBanner { sceneIndex = adIndex });
        var screen = w.Create("MissionSelection", canvas);
        screen.Add(RectTransform.Stretch());
        screen.Add<AudioSource>();
        select.buttonSound = SoundBank.Clip("click");
        // LockedNotice and the screen component share this object, and with it the AudioSource
        // that both the locked sound and the click are played on.
        screen.Add(select);
        canvas.Add(new UiNavigation());
        var locked = screen.Add(new LockedNotice { lockedSound = SoundBank.Clip("locked") });

        Label(w, "Title", canvas, Top, new Vector2(0, 44), new Vector2(1000, 70), title, 54, Text, bold: true);
        // The handler order must match the card order, since card i takes handlers[i]. A new
        // screen type needs its own case here: the empty fallback would make the first card's
        // lookup throw.
        Action[] handlers = select switch
        {
            MissionOneSelection_220new m => new Action[] { m.OnBtnLevel1, m.OnBtnLevel2, m.OnBtnLevel3, m.OnBtnLevel4, m.OnBtnLevel5, m.OnBtnLevel6 },
            MissionTwoSelection_220new m => new Action[] { m.OnBtnLevel1, m.OnBtnLevel2, m.OnBtnLevel3, m.OnBtnLevel4, m.OnBtnLevel5, m.OnBtnLevel6 },
            MissionThreeSelection m => new Action[] { m.OnBtnLevel1, m.OnBtnLevel2, m.OnBtnLevel3, m.OnBtnLevel4, m.OnBtnLevel5, m.OnBtnLevel6 },
            _ => Array.Empty<Action>(),
        };
        for (int i = 0; i < 6; i++)
        {
            // The level whose target, limit and best time the card shows. Mode 1 gives 0 to 4 and
            // Mode 2 gives 5 to 9 for the first five cards, while the sixth card of both shows
            // level 5; the bonus screen runs straight from 10 to 15.
            int level = i == 5 && firstIndex < 10 ? 5 : firstIndex + i;
            // Three columns and two rows: i = 4 gives column 4 % 3 - 1 = 0 and row 4 / 3 = 1, so
            // (0, 150). With cards of 300 by 200, the steps of 330 and 230 leave gaps of 30.
            var pos = new Vector2((i % 3 - 1) * 330, (i / 3) * 230 - 80);
            var (card, button, _) = SelectionCard.Build(w, "Mission" + (i + 1), canvas, pos, new Vector2(300, 200), tint, 0.25f,
                Key.Digit1 + i, (i + 1).ToString());
            button.AddListener(handlers[i]);
            // Registered for every card, locked or not; the text appears only when the button
            // raises Refused. The reason takes the mission number from 1, not the level index.
            locked.Add(button, LockedNotice.MissionReason(i + 1));
            Label(w, "Number", card, TopLeft, new Vector2(20, 12), new Vector2(120, 70), (i + 1).ToString(), 60, Text, TextAlign.Left, bold: true);
            string target = MissionTable.HitTarget(level) is int t ? "Destroy " + t + " cars" : "Free play";
            string limit = MissionTable.TimeLimit(level) is int s ? MissionTable.ClockText(s) : "";
            // A level without a recorded time gets no label at all. The times are read while the
            // screen is built, so a new best appears when the scene is built again.
            if (BestTimes.Of(w).Get(level) is { } best)
                Label(w, "Best", card, TopLeft, new Vector2(20, 84), new Vector2(260, 30), "Best " + BestTimes.Clock(best.Seconds), 22, BestColour, TextAlign.Left, bold: true);
            Label(w, "Target", card, Bottom, new Vector2(0, -54), new Vector2(280, 32), target, 24, Text);
            Label(w, "Limit", card, Bottom, new Vector2(0, -20), new Vector2(280, 28), limit, 20, new Color(1, 1, 1, 0.75f));
            select.levelsContent.Add(card);
        }

        IconButton(w, "Back", canvas, TopLeft, new Vector2(30, 30), 72, Icons.Back, select.OnBtnBack, Key.Backspace, null, "Bksp");
        locked.message = LockedMessage(w, canvas, new Vector2(0, -213));
        // The message's parent is its card, so LockedNotice shows and hides the card together with
        // the text instead of leaving an empty box.
        locked.box = locked.message.SceneObject.Parent;
        select.loading = LoadingOverlay.Build(w, canvas, "Loading", withMission: true).Root;
    }
}
