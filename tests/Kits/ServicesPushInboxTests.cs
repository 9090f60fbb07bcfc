/*
 * Drives a push inbox that takes its messages from JSON files dropped into a folder. Listening()
 * connects a receiver, the test writes files, and Poll() reads them in name order, raises
 * MessageReceived and moves each file to the processed or the malformed folder. That move is what
 * keeps a message from being delivered twice. The last test leaves the polling to the
 * PushInboxPoller component and steps frames instead.
 */
using Shiftbot.Engine;
using Shiftbot.Kits.Services;

namespace Shiftbot.Kits.Tests;

public class ServicesPushInboxTests
{
    /// <summary>
    /// The status is asserted straight after the call, so CheckDependencies must answer before it
    /// returns. The receiver is attached before any file is written, so the returned list sees the
    /// messages from the start.
    /// </summary>
    private static (InboxPushMessaging Push, List<PushMessage> Got) Listening(ServicesWorld s)
    {
        var push = new InboxPushMessaging(s.Persistent, s.Log);
        var got = new List<PushMessage>();
        PushDependencyStatus? status = null;
        push.CheckDependencies(r => status = r);
        Assert.Equal(PushDependencyStatus.Available, status);
        push.MessageReceived += got.Add;
        return (push, got);
    }

    // U+00FF in a case stands for the lone byte 0xFF: text that is not UTF-8.
    private static byte[] WithRawBytes(string text) =>
        Convert.FromHexString(Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(text)).Replace("C3BF", "FF", StringComparison.Ordinal));

    [Fact]
    public void AByteOrderMarkIsNotDamage()
    {
        using var s = new ServicesWorld();
        var (push, got) = Listening(s);
        // Written as bytes because File.WriteAllText adds no byte order mark by default.
        File.WriteAllBytes(Path.Combine(push.InboxFolder, "bom.json"), [0xEF, 0xBB, 0xBF, .. """{"sender":"bom","data":{"k":"v"}}"""u8]);
        push.Poll();
        Assert.Equal("bom", Assert.Single(got).Sender);
    }

    [Fact]
    public void APollReadsABoundedNumberOfFilesAndTheRestWaitInOrder()
    {
        using var s = new ServicesWorld();
        var (push, got) = Listening(s);
        // Two full polls and a third with 5 files. The zero-padded numbers in the names make name
        // order equal to number order, which the sequence check relies on.
        int total = InboxPushMessaging.MaxFilesPerPoll * 2 + 5;
        for (int i = 0; i < total; i++)
            File.WriteAllText(Path.Combine(push.InboxFolder, $"m{i:D4}.json"), $$"""{"sender":"s{{i}}"}""");
        push.Poll();
        Assert.Equal(InboxPushMessaging.MaxFilesPerPoll, got.Count);
        push.Poll();
        push.Poll();
        Assert.Equal(Enumerable.Range(0, total).Select(i => $"s{i}"), got.Select(m => m.Sender));
        push.Poll();
        Assert.Equal(total, got.Count);

        // A message dropped while a long list is read is not lost, whatever its name.
        for (int i = 0; i < total; i++) File.WriteAllText(Path.Combine(push.InboxFolder, $"n{i:D4}.json"), $$"""{"sender":"n{{i}}"}""");
        push.Poll();
        // This name sorts before the n files still waiting, so a reader that only moved forward
        // through a list taken earlier could miss it. Six polls leave room for the rest of the
        // list and a fresh look at the folder.
        File.WriteAllText(Path.Combine(push.InboxFolder, "a-late.json"), """{"sender":"late"}""");
        for (int i = 0; i < 6; i++) push.Poll();
        Assert.Equal(2 * total + 1, got.Count);
        Assert.Contains(got, m => m.Sender == "late");
    }

    [Fact]
    public void DroppedMessagesAreDeliveredInNameOrderAndMovedToProcessed()
    {
        using var s = new ServicesWorld();
        var (push, got) = Listening(s);
        // Written in reverse, so the expected order can only come from the names and not from the
        // time of writing.
        File.WriteAllText(Path.Combine(push.InboxFolder, "b.json"), """{"sender":"two","data":{},"opened":false}""");
        File.WriteAllText(Path.Combine(push.InboxFolder, "a.json"), """{"sender":"one","data":{"url":"https://example.org/x","n":"2"},"opened":true}""");
        File.WriteAllText(Path.Combine(push.InboxFolder, "notes.txt"), "not a message");
        push.Poll();
        Assert.Equal(new[] { "one", "two" }, got.Select(m => m.Sender));
        Assert.True(got[0].NotificationOpened);
        Assert.Equal(new[] { "url", "n" }, got[0].Data.Select(d => d.Key));
        Assert.Equal(new[] { "a.json", "b.json" }, Directory.GetFiles(push.ProcessedFolder).Select(Path.GetFileName).Order());
        Assert.Equal(new[] { "notes.txt" }, Directory.GetFiles(push.InboxFolder).Select(Path.GetFileName));

        push.Poll();
        Assert.Equal(2, got.Count);
    }

    [Fact]
    public void AnIdleInboxIsPolledWithoutAllocatingAndStillDeliversALaterMessage()
    {
        using var s = new ServicesWorld();
        var (push, got) = Listening(s);
        // Warm-up polls get one-time allocations out of the way before the count starts. The
        // counter covers only this thread, so tests running in parallel do not disturb it.
        for (int i = 0; i < 3; i++) push.Poll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) push.Poll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        File.WriteAllText(Path.Combine(push.InboxFolder, "late.json"), """{"sender":"late"}""");
        push.Poll();
        push.Poll();
        Assert.Equal(new[] { "late" }, got.Select(m => m.Sender));
    }

    /// <summary>
    /// Covers broken syntax, a wrong root, a missing sender, wrong value types, unpaired
    /// surrogates, bytes that are not UTF-8 and very deep nesting.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""["sender"]""")]
    [InlineData("""{"data":{}}""")]
    [InlineData("""{"sender":"x","data":{"n":2}}""")]
    [InlineData("""{"sender":"x","opened":"yes"}""")]
    [InlineData("""{"sender":"\ud800"}""")]
    [InlineData("""{"sender":"x","data":{"\udc00":"v"}}""")]
    [InlineData("""{"sender":"x","data":{"k":"a\ud800b"}}""")]
    [InlineData("{\"sender\":\"\u00ff\"}")]
    [InlineData("{\"sender\":\"x\",\"data\":{\"k\u00ff\":\"v\"}}")]
    [InlineData("""{"sender":"x","deep":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}""")]
    public void MalformedFilesAreMovedAsideAndLogged(string content)
    {
        using var s = new ServicesWorld();
        var (push, got) = Listening(s);
        File.WriteAllBytes(Path.Combine(push.InboxFolder, "bad.json"), WithRawBytes(content));
        // Sorts after bad.json, so its delivery shows that a malformed file does not end the poll.
        File.WriteAllText(Path.Combine(push.InboxFolder, "good.json"), """{"sender":"ok"}""");
        push.Poll();
        Assert.Equal(new[] { "ok" }, got.Select(m => m.Sender));
        Assert.True(File.Exists(Path.Combine(push.MalformedFolder, "bad.json")));
        Assert.Single(s.Log.Matching("bad.json is malformed"));
    }

    [Fact]
    public void PollerDeliversAboutOnceASecondAndTheTokenOnceWithoutLoggingIt()
    {
        using var s = new ServicesWorld();
        var (push, got) = Listening(s);
        var tokens = new List<string>();
        push.TokenReceived += tokens.Add;
        var poller = s.World.Create("poller");
        poller.Add(new PushInboxPoller { Inbox = push });
        s.Frames(1);
        string token = Assert.Single(tokens);
        Assert.Equal(32, token.Length);

        // With game time stopped, the poller can only reach its next poll by counting unscaled
        // time.
        s.World.Time.TimeScale = 0f;
        File.WriteAllText(Path.Combine(push.InboxFolder, "m.json"), """{"sender":"later"}""");
        s.Frames(30);
        Assert.Empty(got);
        // At 60 frames a second, a one-second wait ends between the two checks, made after 31 and
        // 71 frames in total.
        s.Frames(40);
        Assert.Single(got);
        Assert.Single(tokens);
        Assert.Empty(s.Log.Matching(token));
    }
}
