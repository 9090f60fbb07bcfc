/*
 * Checks which links DesktopLinkOpener hands to the desktop, and in what form. The launch delegate
 * records the ProcessStartInfo instead of starting a program, so a test can assert that nothing
 * was launched or exactly what would have been. Refusals and failures must show up as a false
 * result with a log entry, not as an exception. The rate limit is tested through a clock delegate
 * that the test moves by hand.
 */
using System.Diagnostics;
using Shiftbot.Engine;
using Shiftbot.Kits.Services;

namespace Shiftbot.Kits.Tests;

public class ServicesLinkOpenerTests
{
    /// <summary>
    /// Mixes other schemes in varying case, bare paths, an option-like string and empty text. The
    /// two https cases show that the scheme alone is not enough: a space or a line break in the
    /// link also gets it refused.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("C:\\Windows\\System32\\cmd.exe")]
    [InlineData("data:text/html,hi")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--x")]
    [InlineData("")]
    [InlineData("--help")]
    [InlineData("ftp://example.org/")]
    public void RefusesEverythingOutsideTheAllowList(string url)
    {
        using var s = new ServicesWorld();
        var launched = new List<ProcessStartInfo>();
        var opener = new DesktopLinkOpener(s.Log, launch: p => { launched.Add(p); return true; });
        Assert.False(opener.Open(url));
        Assert.Empty(launched);
        Assert.Single(s.Log.Matching("Link refused"));
    }

    [Theory]
    [InlineData("https://example.org/page?q=1&r=$(reboot)")]
    [InlineData("http://example.org/")]
    [InlineData("mailto:team@example.org?subject=Hi%20there")]
    public void StartsTheDesktopOpenerDirectlyWithTheLinkAsItsOnlyArgument(string url)
    {
        using var s = new ServicesWorld();
        var launched = new List<ProcessStartInfo>();
        var opener = new DesktopLinkOpener(s.Log, launch: p => { launched.Add(p); return true; });
        Assert.True(opener.Open(url));
        var start = Assert.Single(launched);
        Assert.False(start.UseShellExecute);
        Assert.Equal(DesktopLinkOpener.OpenerProgram, start.FileName);
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "cmd", "cmd.exe", "/bin/sh", "powershell" });
        // ArgumentList passes the link as one argument and no shell parses it, so the & and $(...)
        // in the first case stay plain text.
        Assert.Equal(new[] { url }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void MarketLinksAreLoggedWithoutAMappingAndMappedToTheWebStoreWithOne()
    {
        using var s = new ServicesWorld();
        var launched = new List<ProcessStartInfo>();
        var plain = new DesktopLinkOpener(s.Log, launch: p => { launched.Add(p); return true; });
        Assert.False(plain.Open("market://details?id=com.example.game"));
        Assert.Empty(launched);
        Assert.True(s.Log.Contains("Store link not opened"));

        // The mapping puts the id from the query into {id}. The search link further down carries
        // no id, so it is refused even with a mapping.
        var mapped = new DesktopLinkOpener(s.Log, StandIns.MarketMapping("https://store.example/app/{id}"), p => { launched.Add(p); return true; });
        Assert.True(mapped.Open("market://details?id=com.example.game"));
        Assert.Equal("https://store.example/app/com.example.game", launched.Single().ArgumentList.Single());
        Assert.False(mapped.Open("market://search?q=pub:Someone"));
    }

    [Fact]
    public void FailingOpenerIsLoggedNotThrown()
    {
        using var s = new ServicesWorld();
        var opener = new DesktopLinkOpener(s.Log, launch: _ => throw new InvalidOperationException("no such program"));
        Assert.False(opener.Open("https://example.org/"));
        Assert.True(s.Log.Contains("no such program", LogLevel.Error));
    }

    [Fact]
    public void AFloodOfLinksStartsAFewOpenersThenOneASecond()
    {
        using var s = new ServicesWorld();
        var launched = new List<ProcessStartInfo>();
        var now = TimeSpan.Zero;
        var opener = new DesktopLinkOpener(s.Log, launch: p => { launched.Add(p); return true; }, clock: () => now);
        // The clock stands still, so no allowance comes back and only MaxBurst of the 2500 calls
        // succeed. The many refusals share one log entry.
        int opened = Enumerable.Range(0, 2500).Count(i => opener.Open($"https://example.org/{i}"));
        Assert.Equal(DesktopLinkOpener.MaxBurst, opened);
        Assert.Single(s.Log.Matching("more than"));
        // One second earns exactly one more launch, which the next call uses up.
        now += TimeSpan.FromSeconds(1);
        Assert.True(opener.Open("https://example.org/later"));
        Assert.False(opener.Open("https://example.org/too-soon"));
        Assert.Equal(DesktopLinkOpener.MaxBurst + 1, launched.Count);
    }
}
