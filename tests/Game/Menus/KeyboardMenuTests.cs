/*
 * Drives the real menu scenes with injected keys, pad buttons and the device's back press, then
 * reads the result from scene objects, the focused control, the sound history and the opened
 * links. Each test first calls Open, which registers the build list, puts the ads object in place
 * and loads a scene by its build index; input sent before that would meet no menu. Tap and Taps
 * then play whole key presses, with frames between them. xUnit makes a new instance per test case,
 * so the world held by the class is fresh each time and Dispose ends it.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Host;
using Shiftbot.Game.Menus;
using Shiftbot.Game.Services;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Tests;

public sealed class KeyboardMenuTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private World W => _t.World;

    /// <summary>
    /// The build list has to be registered before Load, because the index is looked up in it. The
    /// three frames let the scene come up before the first key is sent.
    /// </summary>
    private void Open(int index)
    {
        BuildList.Register(W);
        PlexoAds.EnsureInScene(W);
        W.Scenes.Load(index);
        _t.Frames(3);
    }

    /// <summary>
    /// Press and release each get a frame of their own. Without the frame between them the key
    /// could go down and up unseen, and without the release a second Tap of the same key would not
    /// be a new press.
    /// </summary>
    private void Tap(Key key)
    {
        W.Input.InjectKey(key, true);
        _t.Frames(1);
        W.Input.InjectKey(key, false);
        _t.Frames(1);
    }

    private void Taps(Key key, int times) { for (int i = 0; i < times; i++) Tap(key); }

    /// <summary>
    /// Gives null while the focus is not shown, so comparing it with a name checks two things at
    /// once: the right control is focused and the player can see that it is.
    /// </summary>
    private string? Focus => W.Ui.FocusShown ? W.Ui.Focused?.SceneObject.Name : null;

    private int Sounds(string clip) => W.SoundHistory.CountOf(clip);

    [Fact]
    public void EscOnTheMainMenuOpensTheExitDialogAndEscOnItStays()
    {
        Open(1);
        var dialog = W.FindIncludingHidden("ExitDialog")!;
        W.Input.InjectBackPress();                 // the device's own back: the screen does not handle it
        _t.Frames(3);
        Assert.False(dialog.ActiveSelf);

        Tap(Key.Escape);
        Assert.True(dialog.ActiveSelf);
        Tap(Key.Down);
        Assert.Equal("ExitNo", Focus);             // the dialog's focus starts on Stay
        Tap(Key.Escape);
        Assert.False(dialog.ActiveSelf);
        Assert.False(W.QuitRequested);
        Assert.True(W.Find("MenuCanvas/Buttons/Play")!.ActiveSelf);

        W.Input.InjectPad(PadButton.B, true);      // pad B: open, and B again is Stay
        _t.Frames(1);
        W.Input.InjectPad(PadButton.B, false);
        _t.Frames(1);
        Assert.True(dialog.ActiveSelf);
        W.Input.InjectPad(PadButton.B, true);
        _t.Frames(1);
        W.Input.InjectPad(PadButton.B, false);
        _t.Frames(2);
        Assert.False(dialog.ActiveSelf);
    }

    [Theory]
    [InlineData(2, "Mode2", LockedNotice.ModeTwoReason)]
    [InlineData(3, "Mission2", "Mission 2 is locked: win mission 1 to open it.")]
    [InlineData(3, "Mission6", "Mission 6 is not open yet.")]
    public void ALockedCardTriedByKeysSaysWhyWithTheLockedSound(int scene, string card, string reason)
    {
        Open(scene);
        var message = W.FindIncludingHidden("LockedMessage")!;
        Tap(Key.Right);
        // The focus starts on the first card, so Right lands on the second. Mission 6 takes two
        // more taps from there: Down to the next row, then Right.
        Assert.Equal(card == "Mode2" ? "Mode2" : "Mission2", Focus);
        if (card == "Mission6") Taps(Key.Down, 1);
        if (card == "Mission6") Taps(Key.Right, 1);
        Assert.Equal(card, Focus);
        Tap(Key.Enter);
        Assert.True(message.ActiveSelf);
        Assert.Equal(reason, message.GetInChildren<UiText>()!.Text);
        Assert.Equal(1, Sounds("locked"));
        // A refused card must leave the scene as it was; only the message and the sound tell the
        // player anything.
        Assert.Equal(W.Scenes.ActiveIndex, scene);
        // Waits half a second past the display time, so the check does not hang on the exact frame
        // in which the message goes away.
        _t.Seconds(LockedNotice.ShowSeconds + 0.5f);
        Assert.False(message.ActiveSelf);

        Tap(card == "Mode2" ? Key.Digit2 : card == "Mission2" ? Key.Digit2 : Key.Digit6);   // its number key says it too
        // The sound history adds up over the whole test: one from Enter above and one from the
        // digit key make two.
        Assert.Equal(2, Sounds("locked"));
    }

    [Fact]
    public void TheControlsScreenRebindsASecondKeyAndPutsARowBackWithKeysAlone()
    {
        Open(1);
        var settings = W.FindIncludingHidden(SettingsPanel.Name)!.Get<SettingsMenu>()!;
        settings.panel!.Open();
        settings.OpenControls();
        _t.Frames(2);
        var controls = GameSettings.Of(W).Controls;
        // The row's place in the list is also the number of Down taps needed from the top row, so
        // the test still finds the rocket if bindings are added or reordered.
        int rocket = ControlBindings.All.ToList().FindIndex(b => b.Id == ControlBindings.Rocket.Id);

        Taps(Key.Down, rocket);
        Tap(Key.Right);
        Assert.Equal("Keyboard 2", Focus);
        Tap(Key.Enter);
        Tap(Key.Down);                             // while it waits, an arrow is a key offered (the brake's: refused), not a move
        // The refused arrow must leave F as the only key, and the waiting must be over, since the
        // next Enter starts a new wait on the same cell.
        Assert.Equal(new[] { Key.F }, controls[ControlBindings.Rocket].Keys);
        Assert.Equal("Keyboard 2", Focus);
        Assert.Contains("already used by", W.FindIncludingHidden(ControlsPanel.Name)!.Get<ControlsMenu>()!.status!.Text);

        Tap(Key.Enter);
        Tap(Key.G);
        Assert.Equal(new[] { Key.F, Key.G }, controls[ControlBindings.Rocket].Keys);
        Assert.Equal("F or G", controls[ControlBindings.Rocket].Keyboard);
        // Left goes back to the first key's cell, so this refusal covers replacing F, where the
        // one above covered adding a second key.
        Tap(Key.Left);
        Tap(Key.Enter);
        Tap(Key.W);                                // the forward key: refused, nothing changes
        Assert.Equal(new[] { Key.F, Key.G }, controls[ControlBindings.Rocket].Keys);

        Tap(Key.Backspace);
        // Backspace drops the added G by putting back the key list that the binding itself
        // declares.
        Assert.Equal(ControlBindings.Rocket.Keys, controls[ControlBindings.Rocket].Keys);
        Assert.True(W.FindIncludingHidden(ControlsPanel.Name)!.ActiveSelf);
        Tap(Key.Escape);
        Assert.False(W.FindIncludingHidden(ControlsPanel.Name)!.ActiveSelf);
    }

    [Theory]
    [InlineData("https://www.example.com/rate", "https://www.example.com/more")]
    [InlineData("", "")]
    public void RateUsAndMoreAppsOpenTheSettingsPagesOrAreHidden(string rate, string more)
    {
        // Both addresses are set before the scene loads, since the buttons are already expected to
        // be shown or hidden when Open returns.
        AGameUtils.Of(W).RATE_US_ADDRESS = rate;
        AGameUtils.Of(W).MORE_APPS_ADDRESS = more;
        Open(1);
        var rateUs = W.FindIncludingHidden("RateUs")!;
        Assert.Equal(rate.Length > 0, rateUs.ActiveSelf);
        Tap(Key.Q);                                // the exit dialog and Stay show the column again, still without them
        Tap(Key.N);
        // ActiveInHierarchy also needs the parent column to be showing again, which ActiveSelf
        // above would not reveal.
        Assert.Equal(rate.Length > 0, rateUs.ActiveInHierarchy);
        Assert.Equal(more.Length > 0, W.FindIncludingHidden("MoreApps")!.ActiveInHierarchy);
        Tap(Key.R);
        Tap(Key.M);
        // With addresses, R and then M open the two pages in that order. With empty strings the
        // same keys must open nothing, so hiding the buttons also has to silence their keys.
        Assert.Equal(rate.Length > 0 ? new[] { rate, more } : Array.Empty<string>(), _t.Links.Opened.ToArray());
    }
}
