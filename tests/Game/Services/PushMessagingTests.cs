/*
 * Checks what happens to push messages from delivery to log, analytics and link opener.
 * PushMessagingInitial subscribes to the world's push service once its scene is loaded; a
 * delivered message is logged, reported as received or opened, and, if opened, its values are
 * tried as links until one opens. The first class drives this with a fake push service and either
 * recorded links or the real desktop opener with a captured launch. PushPlacementTests checks that
 * the component outlives scene changes and that a message file in the inbox folder ends up in the
 * analytics file.
 */
using System.Diagnostics;
using Shiftbot.Engine;
using Shiftbot.Game.Host;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Services;

namespace Shiftbot.Game.Tests;

public class PushMessagingTests
{
    /// <summary>
    /// Loads a scene holding the component and makes sure it has subscribed, since a message
    /// delivered earlier would reach nobody.
    /// </summary>
    private static PushMessagingInitial Listening(TestWorld t)
    {
        PushMessagingInitial? push = null;
        t.LoadScene(w => push = w.Create("push").Add(new PushMessagingInitial()));
        Assert.True(t.Push.HasSubscribers);
        return push!;
    }

    /// <summary>
    /// Keeps the data as an ordered list, because the order decides which link is tried first.
    /// </summary>
    private static PushMessage Message(bool opened, params (string Key, string Value)[] data) =>
        new("sender-7", data.Select(d => new KeyValuePair<string, string>(d.Key, d.Value)).ToList(), opened);

    [Fact]
    public void OpenedNotificationReportsEveryValueAndOpensItsFirstLink()
    {
        using var t = new TestWorld();
        Listening(t);
        t.Push.Deliver(Message(true, ("link", "https://example.org/a"), ("second", "mailto:team@example.org")));
        // One Open_Click only: the first value opened, so the second was never tried.
        Assert.Equal(new[] { "Open_Notification_Opened", "Open_Click" }, t.AppAnalytics.Events);
        Assert.Equal(new[] { "https://example.org/a" }, t.Links.Opened);
        Assert.True(t.Log.Contains("1 more of its values were not opened"));
        Assert.True(t.Log.Contains("Received a new message from: sender-7", LogLevel.Error));
        Assert.True(t.Log.Contains("Received a new message Data Value: [https://example.org/a, mailto:team@example.org]", LogLevel.Error));
        Assert.True(t.Log.Contains("Received a new message Data Value: https://example.org/a", LogLevel.Error));
    }

    /// <summary>
    /// The two rows each remove one condition for opening: the first has links but was only
    /// received, the second was opened but carries no values.
    /// </summary>
    [Theory]
    [InlineData(false, 2, new[] { "Open_Notification_Received" })]
    [InlineData(true, 0, new[] { "Open_Notification_Opened" })]
    public void ReceivedOrEmptyNotificationOpensNothing(bool opened, int values, string[] events)
    {
        using var t = new TestWorld();
        Listening(t);
        var data = Enumerable.Range(0, values).Select(i => ("k" + i, "https://example.org/" + i)).ToArray();
        t.Push.Deliver(Message(opened, data));
        Assert.Equal(events, t.AppAnalytics.Events);
        Assert.Empty(t.Links.Opened);
    }

    [Fact]
    public void LinksFromMessagesOpenOnlyThroughTheAllowList()
    {
        var launched = new List<ProcessStartInfo>();
        using var t = new TestWorld();
        // The real opener decides what is allowed, while the launch callback records the process
        // start instead of performing it. It has to be in place before the component is loaded.
        t.Services.Links = new DesktopLinkOpener(t.Log, launch: p => { launched.Add(p); return true; });
        Listening(t);
        t.Push.Deliver(Message(true, ("a", "file:///etc/passwd"), ("b", "javascript:alert(1)"), ("c", "https://example.org/ok"), ("d", "; rm -rf ~")));
        Assert.Equal(new[] { "https://example.org/ok" }, launched.Select(p => p.ArgumentList.Single()));
        // The first two values are refused and the third opens, which ends the search. The fourth
        // is not tried, hence two refusals and three clicks for four values.
        Assert.Equal(2, t.Log.Matching("Link refused").Count);
        Assert.Equal(3, t.AppAnalytics.Events.Count(e => e == "Open_Click"));
    }

    [Fact]
    public void ThousandsOfLinksInOneMessageStartOneOpener()
    {
        var launched = new List<ProcessStartInfo>();
        using var t = new TestWorld();
        t.Services.Links = new DesktopLinkOpener(t.Log, launch: p => { launched.Add(p); return true; });
        Listening(t);
        // Refused values come first to show that they do not use up the one opening a message is
        // allowed.
        var refusedFirst = Enumerable.Range(0, 2).Select(i => ("bad" + i, "file:///x" + i));
        var links = Enumerable.Range(0, 2500).Select(i => ("k" + i, $"https://example.org/{i}"));
        t.Push.Deliver(Message(true, refusedFirst.Concat(links).ToArray()));
        Assert.Equal(new[] { "https://example.org/0" }, launched.Select(p => p.ArgumentList.Single()));
        // Of the 2500 web links one was opened, which leaves 2499. The two refused values are not
        // part of this number.
        Assert.True(t.Log.Contains("2499 more of its values were not opened"));
    }

    [Fact]
    public void SenderAndValuesCannotForgeLogLines()
    {
        using var t = new TestWorld();
        Listening(t);
        // The sender carries a line break, an escape sequence and a null character, and the value
        // a carriage return with a line break. Written raw, they could start a new log line or
        // colour the terminal.
        t.Push.Deliver(new PushMessage("evil\n2027-01-01 [error] forged\u001b[31m\0", [new("k", "v\r\nfake line")], false));
        var lines = t.Log.Matching("Received a new message").Select(l => l.Text).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
        // Control characters are written as visible escapes, so the text stays readable on a
        // single line.
        Assert.Contains(lines, l => l.Contains("evil\\n2027-01-01 [error] forged\\x1b[31m\\0", StringComparison.Ordinal));
    }

    [Fact]
    public void FailingLinkOpenerEndsTheHandler()
    {
        using var t = new TestWorld();
        Listening(t);
        t.Links.FailWith = "no desktop";
        t.Push.Deliver(Message(true, ("a", "https://example.org/1"), ("b", "https://example.org/2")));
        // The failure ends the handler, so the second link is not tried; a refusal, by contrast,
        // moves on to the next value.
        Assert.Single(t.Links.Calls);
        Assert.True(t.Log.Contains("OnMessageReceived Failed", LogLevel.Error));
    }

    [Fact]
    public void RegistrationTokenIsNeverLogged()
    {
        using var t = new TestWorld();
        Listening(t);
        t.Push.SendToken("tok-5f3a9c-secret");
        Assert.True(t.Log.Contains("registration token"));
        // Searching for only the first part of the token also catches a shortened form of it in
        // the log.
        Assert.Empty(t.Log.Matching("tok-5f3a9c"));
    }

    [Fact]
    public void UnusablePlatformLogsTwoLinesAndStaysPassive()
    {
        using var t = new TestWorld();
        // The status must be set before the scene loads, because the component decides then
        // whether to subscribe.
        t.Push.Status = PushDependencyStatus.Unavailable;
        t.LoadScene(w => w.Create("push").Add(new PushMessagingInitial()));
        Assert.False(t.Push.HasSubscribers);
        Assert.Equal(2, t.Log.Tail(50).Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("Push messaging:", StringComparison.Ordinal)));
    }

    [Fact]
    public void DestroyedComponentUnsubscribes()
    {
        using var t = new TestWorld();
        Listening(t);
        // Loading another scene destroys the component added here. A subscription left behind
        // would keep delivering messages to a destroyed object.
        t.LoadScene(_ => { }, "next");
        Assert.False(t.Push.HasSubscribers);
    }
}

/// <summary>The push component's place in the game: the first scene, once, for the whole run; messages from the real inbox reach the analytics file.</summary>
public sealed class PushPlacementTests
{
    [Fact]
    public void TheFirstScenePlacesThePushComponentOnceForTheWholeRun()
    {
        using var t = FaultTests.WithShippedData(PlatformProfile.Phone);
        FaultTests.StartConsent(t);
        Assert.Single(t.World.FindObjectsOfType<PushMessagingInitial>());
        Assert.True(t.Push.HasSubscribers);

        // Going to another scene and back runs the first scene's builder a second time. The
        // component has to survive the first change and must not be added again by the second.
        t.World.Scenes.Load(1);
        t.Frames(2);
        t.World.Scenes.Load(0);
        t.Frames(2);
        Assert.Single(t.World.FindObjectsOfType<PushMessagingInitial>());
        t.Push.Deliver(new PushMessage("s", [], false));
        Assert.Contains("Open_Notification_Received", t.AppAnalytics.Events);
    }

    [Fact]
    public void AMessageDroppedIntoTheInboxReachesTheAnalyticsFile()
    {
        string folder = Path.Combine(Path.GetTempPath(), "shiftbot-push-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the world before the analytics file is read, so nothing is
            // still writing to it.
            using (var world = new World(new WorldOptions { PersistentDataPath = folder, PackagedDataPath = folder, LogToStderr = false }))
            {
                StandIns.Install(world);
                world.Scenes.Register("first", w => PushMessagingInitial.EnsureInScene(w));
                world.Scenes.Register("second", _ => { });
                world.Scenes.Load(0);
                world.Step(1f / 60f);
                world.Scenes.Load(1);
                // The push component lives on in the second scene, and these steps come before the
                // file is moved, as the inbox folder must exist by then.
                for (int i = 0; i < 10; i++) world.Step(1f / 60f);

                string inbox = Path.Combine(folder, "push-inbox");
                // The message is written under another name outside the inbox and then moved in,
                // so the reader cannot pick up a half-written file.
                File.WriteAllText(Path.Combine(folder, "m.tmp-message"), """{"sender":"ops","data":{"link":"https://example.org/news"},"opened":false}""");
                File.Move(Path.Combine(folder, "m.tmp-message"), Path.Combine(inbox, "m.json"));
                // Ninety steps of a sixtieth are 1.5 seconds of game time, which gives the inbox
                // time to be looked at.
                for (int i = 0; i < 90; i++) world.Step(1f / 60f);
            }
            var lines = File.ReadAllText(Path.Combine(folder, "analytics", "events.jsonl"));
            Assert.Contains("\"Open_Notification_Received\"", lines);
        }
        finally
        {
            // Clean-up only: a folder that is still in use must not hide the result of the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
