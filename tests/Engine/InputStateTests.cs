/*
 * Checks how keys, pad buttons, sticks and the pointer turn into state that holds for one frame.
 * Tests set input between frames, either by injecting it or through a device backend that the
 * world samples, and the change becomes visible once the next frame has run. Each test therefore
 * sets input, steps a frame and then reads the edges (went down, went up) and the held state. An
 * edge lasts a single frame, so stepping twice before reading would miss it.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class InputStateTests
{
    /// <summary>
    /// Plays the part of the hardware: a test sets the fields, and each sampling copies them into
    /// the device layer, where they stay until the test changes them.
    /// </summary>
    private sealed class Device : IInputBackend
    {
        public bool Space;
        public Vector2 Stick;
        public void Sample(InputState input, World world)
        {
            input.SetDeviceKey(Key.Space, Space);
            input.SetDeviceSticks(Stick, Vector2.Zero);
        }
    }

    /// <summary>
    /// Joins the flags that are set, leaving a trailing space that callers trim. The frame of a
    /// press reads "down held", because a key that went down also counts as held.
    /// </summary>
    private static string State(InputState i, Key k) =>
        (i.WentDown(k) ? "down " : "") + (i.IsHeld(k) ? "held " : "") + (i.WentUp(k) ? "up" : "");

    [Fact]
    public void KeyIsDownForOneFrameHeldWhileHeldAndUpForOneFrame()
    {
        using var t = TestWorld.Engine();
        var input = t.World.Input;
        var states = new List<string>();
        void Frame() { t.Frames(1); states.Add(State(input, Key.Space).Trim()); }

        input.InjectKey(Key.Space, true);
        // Two frames per state, so the first shows the edge and the second shows that it is gone.
        Frame(); Frame();
        input.InjectKey(Key.Space, false);
        Frame(); Frame();
        Assert.Equal(new[] { "down held", "held", "up", "" }, states);
    }

    [Fact]
    public void GamepadButtonsBehaveLikeKeys()
    {
        using var t = TestWorld.Engine();
        var input = t.World.Input;
        input.InjectPad(PadButton.A, true);
        t.Frames(1);
        Assert.True(input.WentDown(PadButton.A) && input.IsHeld(PadButton.A));
        t.Frames(1);
        Assert.False(input.WentDown(PadButton.A));
        input.InjectPad(PadButton.A, false);
        t.Frames(1);
        Assert.True(input.WentUp(PadButton.A));
    }

    [Fact]
    public void DeviceAndInjectedLayersCombine()
    {
        using var t = TestWorld.Engine();
        var device = new Device();
        t.World.InputBackend = device;
        var input = t.World.Input;

        device.Space = true;
        t.Frames(1);
        // The key passes from the device to the injected layer between two frames, which must show
        // neither a release nor a new press.
        input.InjectKey(Key.Space, true);
        device.Space = false;
        t.Frames(1);
        Assert.Equal("held", State(input, Key.Space).Trim()); // one layer still holds it

        device.Stick = new Vector2(0.8f, -0.5f);
        input.InjectLeftStick(new Vector2(0.6f, 0f));
        t.Frames(1);
        // The layers are added for each axis and limited: on x, 0.8 + 0.6 = 1.4 comes out as 1,
        // and on y, -0.5 + 0 stays -0.5.
        Assert.Equal(new Vector2(1f, -0.5f), input.LeftStick);

        // The device let go of Space earlier, so dropping the injected layer releases the key, and
        // the stick falls back to the device's value alone.
        input.ClearInjected();
        t.Frames(1);
        Assert.Equal("up", State(input, Key.Space).Trim());
        Assert.Equal(new Vector2(0.8f, -0.5f), input.LeftStick);
    }

    [Theory]
    [InlineData("inject")]
    [InlineData("escape")]
    [InlineData("pad B")]
    public void BackKeyGoesDownThenUp(string how)
    {
        using var t = TestWorld.Engine();
        var input = t.World.Input;
        var seen = new List<string>();
        void Frame() { t.Frames(1); seen.Add((input.BackWentDown ? "down" : "") + (input.BackWentUp ? "up" : "")); }

        switch (how)
        {
            // This press is never released by the test, so it has to come up by itself one frame
            // later.
            case "inject": input.InjectBackPress(); break;
            case "escape": input.InjectKey(Key.Escape, true); break;
            default: input.InjectPad(PadButton.B, true); break;
        }
        Frame();
        // Both are released whichever case ran; releasing one that was never down must not add an
        // edge.
        input.InjectKey(Key.Escape, false);
        input.InjectPad(PadButton.B, false);
        Frame(); Frame();
        Assert.Equal(new[] { "down", "up", "" }, seen);
    }

    [Fact]
    public void PointerPressMoveAndRelease()
    {
        using var t = TestWorld.Engine();
        var input = t.World.Input;
        input.InjectPointer(new Vector2(100, 50), true);
        t.Frames(1);
        Assert.True(input.PointerWentDown && input.PointerHeld);
        Assert.Equal(new Vector2(100, 50), input.PointerPosition);
        input.InjectPointer(new Vector2(110, 40), true);
        t.Frames(1);
        Assert.False(input.PointerWentDown);
        // The delta is the move since the previous frame: 110 - 100 = 10 and 40 - 50 = -10.
        Assert.Equal(new Vector2(10, -10), input.PointerDelta);
        input.InjectPointer(new Vector2(110, 40), false);
        t.Frames(1);
        Assert.True(input.PointerWentUp);
        Assert.False(input.PointerHeld);
        t.Frames(1);
        Assert.False(input.PointerWentUp);
        Assert.Equal(Vector2.Zero, input.PointerDelta);
    }

    [Fact]
    public void InputChangedInsideAFrameIsSeenFromTheNextFrame()
    {
        using var t = TestWorld.Engine();
        var seen = new List<bool>();
        t.World.Create("o").Add(new Probe
        {
            OnUpdateDo = self =>
            {
                seen.Add(self.World.Input.IsHeld(Key.W));
                self.World.Input.InjectKey(Key.W, true);
            },
        });
        // The handler reads the key before it injects it, so frame 1 sees it up and frame 2 sees
        // the injection made in frame 1.
        t.Frames(2);
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void ABackPressTakenByAModalOverlayIsNotSeenWhenItComesUp()
    {
        using var t = TestWorld.Engine();
        var overlay = t.World.Create("overlay");
        // The overlay is modal while the key goes down, so the whole press belongs to it, even
        // though it is hidden before the key comes up.
        t.World.Ui.Modal = overlay;
        t.World.Input.InjectKey(Key.Escape, true);
        t.Frames(1);
        Assert.True(t.World.Input.BackWentDown);
        overlay.SetActive(false);
        t.World.Input.InjectKey(Key.Escape, false);
        t.Frames(1);
        Assert.False(t.World.Input.BackWentUp);
        // A second press that begins and ends with the overlay hidden is reported again, so only
        // the press that the overlay took is swallowed.
        t.World.Input.InjectKey(Key.Escape, true);
        t.Frames(1);
        t.World.Input.InjectKey(Key.Escape, false);
        t.Frames(1);
        Assert.True(t.World.Input.BackWentUp);
    }
}
