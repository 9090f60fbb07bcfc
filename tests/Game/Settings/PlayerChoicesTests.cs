/*
 * Checks the player's settings at three levels: the GameSettings setters and their storage, the
 * pure stepping rules, and the settings screen driven by keys. Storage tests write through one
 * world and read through another on the same folder, or put a settings file in place before the
 * world starts. Screen tests open the main menu and its settings panel through OpenSettings and
 * press keys through Tap. The key walk relies on the order of the rows, so adding or moving a row
 * changes the presses it needs.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Menus;
using Shiftbot.Game.Settings;
using Shiftbot.Kits.Minimap;

namespace Shiftbot.Game.Tests;

/// <summary>The volumes, frame pacing, invert Y, HUD scale and minimap colours: stored, read back, checked, changed by keys.</summary>
public class PlayerChoicesTests
{
    private static GameSettings S(TestWorld t) => GameSettings.Of(t.World);

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "shiftbot-choices-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void EveryChoiceSurvivesARestartAndIsAppliedOnLoad()
    {
        string folder = TempFolder();
        try
        {
            // The first world must be disposed before the second opens the folder, as a restart
            // would do.
            using (var t = new TestWorld(configure: o => o.PersistentDataPath = folder))
            {
                S(t).SetMusicVolume(0.4f);
                S(t).SetEffectsVolume(0.3f);
                S(t).SetVSync(false);
                S(t).SetFrameCap(144);
                S(t).SetInvertY(true);
                S(t).SetUiScale(150);
                S(t).SetMinimapPalette(MinimapPalette.ColourSafe.Name);
            }
            using var again = new TestWorld(configure: o => o.PersistentDataPath = folder);
            var s = S(again);
            Assert.Equal((0.4f, 0.3f, false, 144, true, 150, MinimapPalette.ColourSafe),
                (s.MusicVolume, s.EffectsVolume, s.VSync, s.FrameCap, s.InvertY, s.UiScale, s.MinimapColours));
            // The stored numbers alone are not enough: the world's own mixer volumes must have
            // been set during the load as well.
            Assert.Equal((0.4f, 0.3f), (again.World.Volume.Music, again.World.Volume.Effects));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AFileWithValuesOutOfRangeGivesTheirDefaultsWithALineEachAndKeepsTheRest()
    {
        string folder = TempFolder();
        try
        {
            var settings = Path.Combine(folder, "settings");
            Directory.CreateDirectory(settings);
            // Five values are out of range or not on their list. The others are good, and the two
            // switches are given as numbers: 0 reads as off and 1 as on.
            File.WriteAllText(Path.Combine(settings, SettingsFile.FileName), """
                { "version": 1, "settings": {
                  "MasterVolume": 1.5, "MusicVolume": -0.2, "EffectsVolume": 0.6,
                  "FrameCap": 75, "UiScale": 300, "MinimapPalette": "Neon", "VSync": 0,
                  "WindowWidth": 1600, "InvertY": 1 } }
                """);
            using var t = new TestWorld(configure: o => { o.PersistentDataPath = folder; o.SettingsPath = settings; });
            var s = S(t);
            Assert.Equal((GameSettings.DefaultMasterVolume, GameSettings.DefaultMusicVolume, 60, 100, MinimapPalette.Standard.Name),
                (s.MasterVolume, s.MusicVolume, s.FrameCap, s.UiScale, s.MinimapPalette));
            Assert.Equal((0.6f, false, true, 1600), (s.EffectsVolume, s.VSync, s.InvertY, s.WindowWidth));
            foreach (var key in new[] { "MasterVolume", "MusicVolume", "FrameCap", "UiScale", "MinimapPalette" })
                Assert.Equal(1, t.ErrorCount(key));
            Assert.Equal(0, t.ErrorCount("EffectsVolume"));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The steps seen here are 30, 60, 120, 144 and Unlimited. Stepping past either end stays where
    /// it is, and a value that is not on the list goes to 60 whatever the direction.
    /// </summary>
    [Theory]
    [InlineData(60, +1, 120)]
    [InlineData(144, +1, GameSettings.Unlimited)]
    [InlineData(GameSettings.Unlimited, +1, GameSettings.Unlimited)]
    [InlineData(30, -1, 30)]
    [InlineData(GameSettings.Unlimited, -1, 144)]
    [InlineData(75, +1, 60)]   // not a cap: back to the default
    public void TheFrameCapStepsThroughItsList(int from, int direction, int expected) =>
        Assert.Equal(expected, GameSettings.FrameCaps.Step(from, direction));

    /// <summary>
    /// A value between steps moves to a whole step and not by a flat tenth: 0.35 down gives 0.3,
    /// not 0.25. The comparison allows for float rounding by using four decimals.
    /// </summary>
    [Theory]
    [InlineData(0.8f, +1, 0.9f)]
    [InlineData(1f, +1, 1f)]
    [InlineData(0f, -1, 0f)]
    [InlineData(0.35f, -1, 0.3f)]
    [InlineData(0.1f, -1, 0f)]
    public void VolumesStepByTenPercentOnWholeSteps(float from, int direction, float expected) =>
        Assert.Equal(expected, SettingLevel.Next(from, direction), 4);

    [Fact]
    public void OldFilesWithMusicOffKeepItOffAndTheMusicRowTurnsItBackOnAtItsVolume()
    {
        using var t = new TestWorld();
        // Older files have only this on/off value. Loading turns a stored 0 into a music volume of
        // 0.
        t.World.Settings.SetInt(GameSettings.MusicKey, 0);
        S(t).Load();
        Assert.Equal(0f, S(t).MusicVolume);
        S(t).SetMusicVolume(0.6f);
        // Switching off silences the mixer and stores 0 but remembers the 0.6, which is what
        // switching on brings back.
        S(t).SetMusic(false);
        Assert.Equal((0f, 0), (t.World.Volume.Music, t.World.Settings.GetInt(GameSettings.MusicKey, -1)));
        S(t).SetMusic(true);
        Assert.Equal(0.6f, S(t).MusicVolume);
    }

    /// <summary>
    /// Opens the settings panel the way a player does, with S in the main menu. The caller owns the
    /// returned world and has to dispose it.
    /// </summary>
    private static (TestWorld T, SettingsMenu Menu, SceneObject Panel) OpenSettings()
    {
        var t = new TestWorld();
        t.World.Scenes.Register("consent", _ => { });
        t.World.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        t.World.Scenes.Load(MainMenuScene.Name);
        t.Frames(1);
        Tap(t, Key.S);
        var panel = t.World.Find(SettingsPanel.Name)!;
        return (t, panel.Get<SettingsMenu>()!, panel);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that pressing the same key again
    /// counts as a new press.
    /// </summary>
    private static void Tap(TestWorld t, Key key)
    {
        t.World.Input.InjectKey(key, true);
        t.Frames(1);
        t.World.Input.InjectKey(key, false);
        t.Frames(1);
    }

    [Fact]
    public void KeysAloneChangeEveryNewRowInTheSettingsScreen()
    {
        var (t, menu, panel) = OpenSettings();
        using var _ = t;
        // The first Down leaves the row selected on opening and reaches the music row; Left then
        // takes the volume from 100% to 90%.
        Tap(t, Key.Down);
        Tap(t, Key.Left);
        Assert.Equal((0.9f, "90%"), (S(t).MusicVolume, menu.musicText!.Text));
        // The number of presses comes from the row constants, so rows added between music and
        // effects do not break the walk.
        for (int i = SettingsMenu.RowMusic; i < SettingsMenu.RowEffects; i++) Tap(t, Key.Down);
        Assert.Equal(SettingsMenu.RowEffects, menu.Selected);
        // From here the walk goes down one row at a time: effects to 90%, vertical sync off, frame
        // cap from 60 to 30, invert Y on, HUD scale from 100 to 125, and the minimap to the next
        // palette.
        Tap(t, Key.Left);
        Tap(t, Key.Down);
        Tap(t, Key.Enter);
        Tap(t, Key.Down);
        Tap(t, Key.Left);
        Tap(t, Key.Down);
        Tap(t, Key.Enter);
        Tap(t, Key.Down);
        Tap(t, Key.Right);
        Tap(t, Key.Down);
        Tap(t, Key.Enter);

        var stored = t.World.Settings;
        // The stored values are read directly, so this checks what a restart would find; the
        // labels are checked separately below.
        Assert.Equal((0.9f, 0, 30, 1, 125, MinimapPalette.ColourSafe.Name),
            (stored.GetFloat(GameSettings.EffectsVolumeKey), stored.GetInt(GameSettings.VSyncKey), stored.GetInt(GameSettings.FrameCapKey),
             stored.GetInt(GameSettings.InvertYKey), stored.GetInt(GameSettings.UiScaleKey), stored.GetString(GameSettings.MinimapPaletteKey)));
        Assert.Equal(0.9f, t.World.Volume.Effects);
        Assert.Equal(("90%", "Off", "30", "On", "125%", MinimapPalette.ColourSafe.Name),
            (menu.effectsText!.Text, menu.vsyncText!.Text, menu.frameCapText!.Text, menu.invertYText!.Text, menu.uiScaleText!.Text, menu.minimapText!.Text));
        Assert.DoesNotContain(t.Log.Tail(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void EveryRowOfTheSettingsScreenLiesInsideItsPanelWithoutOverlapping()
    {
        var (t, menu, panel) = OpenSettings();
        using var _ = t;
        var card = panel.FindChild(SettingsPanel.Name + " panel")!.Get<RectTransform>()!.Rect;
        // The frames are the outer rectangles of the rows, in the same canvas units as the panel.
        var rects = menu.rowFrames.Select(f => f!.SceneObject.Get<RectTransform>()!.Rect).ToList();
        var canvas = t.World.Ui.CanvasRect;
        Assert.True(card.X >= 0 && card.X + card.Width <= canvas.Width, $"panel {card} in {canvas}");
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            Assert.True(r.X >= card.X && r.Y >= card.Y && r.X + r.Width <= card.X + card.Width && r.Y + r.Height <= card.Y + card.Height, $"row {i} {r} outside {card}");
            // Starting at i + 1 compares each pair once and keeps a row from being compared with
            // itself.
            for (int j = i + 1; j < rects.Count; j++)
            {
                var o = rects[j];
                // The comparisons are strict, so rows that merely share an edge do not count as
                // overlapping.
                bool overlap = r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height;
                Assert.False(overlap, $"rows {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void F12AsksForAScreenshotOnEveryScreen()
    {
        var (t, _, _) = OpenSettings();
        using var __ = t;
        // Installed once, before the scene change, so the second press shows that the key keeps
        // working after a new scene is loaded.
        ScreenshotKey.Install(t.World);
        int asked = 0;
        ScreenshotRequests.Of(t.World).Requested += () => asked++;
        Tap(t, Key.F12);
        t.World.Scenes.Register("other", _ => { });
        t.World.Scenes.Load("other");
        t.Frames(1);
        Tap(t, Key.F12);
        Assert.Equal(2, asked);
        // The default bindings as a whole must be free of clashes.
        Assert.Empty(ControlBindings.Conflicts(ControlBindings.All));
    }
}
