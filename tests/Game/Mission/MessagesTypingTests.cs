/*
 * Checks the letter by letter typing of mission messages into a label. Scene builds a small scene
 * at a chosen build index, because that index decides which message is typed. Each test then lets
 * game time pass and compares the text with the number of clicks played. The typing position is
 * kept in Missions.l and carries over from one message to the next.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public class MessagesTypingTests
{
    /// <summary>
    /// Hands out the objects created inside the scene callback; they are null until Scene has
    /// loaded the scene.
    /// </summary>
    private sealed class Typist
    {
        public Missions Missions = null!;
        public UiText Label = null!;
        public AudioSource Source = null!;
    }

    private static Typist Scene(TestWorld t, int buildIndex, string labelText = "")
    {
        var typist = new Typist();
        // Empty scenes take the lower indices, so that the scene loaded next sits at buildIndex.
        for (int i = 0; i < buildIndex; i++) t.World.Scenes.Register("filler " + i, _ => { });
        t.LoadScene(w =>
        {
            var canvas = w.Create("canvas");
            canvas.Add(new Canvas());
            var label = w.Create("message", canvas);
            label.Add(new RectTransform());
            typist.Label = label.Add(new UiText { Text = labelText });
            // Starts hidden, so the tests can tell whether Missions shows the label.
            label.SetActive(false);
            var obj = w.Create("missions");
            typist.Source = obj.Add(new AudioSource());
            typist.Missions = obj.Add(new Missions { clip = MissionRig.Clip("type"), missionTextMesh = typist.Label });
        });
        return typist;
    }

    [Fact]
    public void MessageOfNCharactersTakesNPlusOneClicksAndIsAppended()
    {
        using var t = new TestWorld();
        var m = Scene(t, 6, "> ");
        string message = Missions.MessageFor(6)!;
        Assert.Equal("Destroy and eliminate 4 warships in the sea.", message);
        Assert.True(m.Label.SceneObject.ActiveSelf);

        // One character is typed per 0.1 seconds. The extra 0.05 puts the check between two steps,
        // so exactly 10 characters are expected.
        t.Seconds(0.1f * 10 + 0.05f);
        Assert.Equal("> " + message[..10], m.Label.Text);

        t.Seconds(0.1f * message.Length);
        Assert.Equal("> " + message, m.Label.Text);
        Assert.True(m.Missions.isMissionTyping);
        // A step clicks before it finds out whether a character is left, so the closing step adds
        // one click: 44 characters give 45.
        Assert.Equal(message.Length + 1, m.Source.OneShotCount);
        t.Seconds(3f);
        Assert.Equal(message.Length + 1, m.Source.OneShotCount);
    }

    [Fact]
    public void SecondMessageContinuesFromWhereTheFirstEnded()
    {
        using var t = new TestWorld();
        var m = Scene(t, 6);
        string first = Missions.MessageFor(6)!;
        t.Seconds(0.1f * (first.Length + 2));
        int clicks = m.Source.OneShotCount;

        m.Missions.StartMissionMessage(); // the fixed second message is shorter: nothing typed
        t.Seconds(1f);
        Assert.Equal(first, m.Label.Text);
        // The one extra click is that closing step, which finds the position already past the end
        // of the shorter text.
        Assert.Equal(clicks + 1, m.Source.OneShotCount);

        // The filler covers the positions already typed. With 44 characters done, typing goes on
        // at position 44, adds TAIL and stops at 48.
        m.Missions.mission2 = new string('x', first.Length) + "TAIL";
        m.Missions.StartMissionMessage();
        t.Seconds(1f);
        Assert.Equal(first + "TAIL", m.Label.Text);
        Assert.Equal(first.Length + 4, m.Missions.l);
    }

    [Fact]
    public void SceneWithoutAMessageStaysIdle()
    {
        using var t = new TestWorld();
        var m = Scene(t, 2);
        t.Seconds(2f);
        Assert.Equal(0, m.Source.OneShotCount);
        // Index 2 has no message, so mission1 is empty and typing does not start by itself.
        Assert.Equal("", m.Missions.mission1);
        Assert.False(m.Label.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TextLongerThanTheTypedMessageEndsInsteadOfFailing()
    {
        using var t = new TestWorld();
        var m = Scene(t, 2);
        // The text passed in is longer than the empty message of this scene. The first step
        // clicks, finds nothing to type and ends without an exception.
        m.Missions.StartMissionMessage(0.1f, "abc");
        t.Seconds(1f);
        Assert.True(m.Missions.isMissionTyping);
        Assert.Equal(1, m.Source.OneShotCount);
        Assert.False(t.Log.Contains("Exception", LogLevel.Error));
    }
}
