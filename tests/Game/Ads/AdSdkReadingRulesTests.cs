/*
 * Pins down how the SDK reads its configuration documents and a few small helpers around them. The
 * type in Verdantlocal decides which rules apply and moves from Local to AGlobal to Global as
 * documents succeed. Plain text goes in through temp_parsingxml, enciphered text through init,
 * which uses the pass phrase the constructor puts into AGameUtils. Results are read back from the
 * per-world state and the log; isadIDS_loadcounter holds the outcome of the last step.
 */
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Cipher;

namespace Shiftbot.Game.Tests;

public sealed class AdSdkReadingRulesTests : IDisposable
{
    private const string Icons = "http://127.0.0.1:9/icons/";
    private readonly TestWorld _test;
    /// <summary>
    /// Sixteen hex digits, new for each test. It must be the same value the world holds, or init
    /// could not read what the tests encipher.
    /// </summary>
    private readonly string _pass = Guid.NewGuid().ToString("N")[..16];

    public AdSdkReadingRulesTests()
    {
        _test = new TestWorld();
        AGameUtils.Of(_test.World).Cipher_Passwords = _pass;
    }

    public void Dispose() => _test.Dispose();

    private static string Doc(string attributes) => $"<Config><IDs {attributes} /></Config>";

    /// <summary>
    /// Package2 is left out although the count is 3, so the reader has to step over a gap in the
    /// numbering.
    /// </summary>
    private const string LocalAttributes =
        "NativePopupCount=\"3\" Package1=\"" + Icons + "com.a.one.png\" Package3=\"" + Icons + "com.c.three.png\" " +
        "DN=\"Gearwork Studio\" UR=\"http://127.0.0.1:9/g.xml\" AUR=\"http://127.0.0.1:9/a.xml\"";

    [Fact]
    public void LocalDocumentKeepsOnlyPromotedAppsThatAreNotInstalledAndMovesToAccount()
    {
        _test.InstalledApps.Installed.Add("com.c.three");
        VerdantAds.Of(_test.World).temp_parsingxml(Doc(LocalAttributes));

        // Of the three slots, the first is kept, the second is absent and the third is installed,
        // which leaves one candidate. The count and the length of arrpackages still reflect all
        // three slots.
        Assert.Equal(new[] { Icons + "com.a.one.png" }, VerdantAds.Of(_test.World).arlist);
        Assert.Equal(3, AdIDs.Of(_test.World).NativePopupCount);
        Assert.Equal(3, VerdantAds.Of(_test.World).arrpackages!.Length);
        Assert.Equal("Gearwork Studio", AGameUtils.Of(_test.World).MORE_APPS_DN);
        Assert.Equal(("http://127.0.0.1:9/g.xml", "http://127.0.0.1:9/a.xml"), (VerdantAds.Of(_test.World).UR, VerdantAds.Of(_test.World).AUR));
        Assert.Equal(XML.AGlobal, Verdantlocal.Of(_test.World).xmltype);
        Assert.True(_test.Log.Contains("XML Type Changed Local to AGlobal", LogLevel.Error));
        Assert.Contains("GetPackageInfo(com.c.three, 0)", _test.InstalledApps.Calls);
    }

    [Fact]
    public void AccountThenGlobalDocumentWalkTheTypesAndResultCodes()
    {
        VerdantAds.Of(_test.World).temp_parsingxml(Doc(LocalAttributes));
        // Remembers how many lines are logged so far, so that the codes checked at the end come
        // only from the two init calls. This lines up as long as the log stays within the 2000
        // lines asked for.
        var codes = _test.Log.Tail(2000).Count;

        // The account document needs no DN, UR or AUR; the addresses of the packaged one stay.
        VerdantAds.Of(_test.World).init(TextCipher.Encipher(Doc($"NativePopupCount=\"1\" Package1=\"{Icons}com.b.two.png\""), _pass));
        Assert.Equal(XML.Global, Verdantlocal.Of(_test.World).xmltype);
        // A successful account reading reports 0 and a global one 2. Both leave the type at
        // Global, so the counter is what tells them apart.
        Assert.Equal(0, VerdantAds.Of(_test.World).isadIDS_loadcounter);
        Assert.Equal(new[] { Icons + "com.b.two.png" }, VerdantAds.Of(_test.World).arlist);
        Assert.Equal("http://127.0.0.1:9/g.xml", VerdantAds.Of(_test.World).UR);
        Assert.True(_test.Log.Contains("Acount type complete"));

        // The global document replaces everything: a count of 0 empties the candidate list, and
        // DN, UR and AUR overwrite the earlier values.
        VerdantAds.Of(_test.World).init(TextCipher.Encipher(Doc("NativePopupCount=\"0\" DN=\"Other\" UR=\"u2\" AUR=\"a2\""), _pass));
        Assert.Equal(XML.Global, Verdantlocal.Of(_test.World).xmltype);
        Assert.Equal(2, VerdantAds.Of(_test.World).isadIDS_loadcounter);
        Assert.Empty(VerdantAds.Of(_test.World).arlist);
        Assert.Equal(("u2", "a2", "Other"), (VerdantAds.Of(_test.World).UR, VerdantAds.Of(_test.World).AUR, AGameUtils.Of(_test.World).MORE_APPS_DN));
        Assert.True(_test.Log.Contains("Globalxml type complete"));

        // Result codes are logged as a lone digit at error level, so the filter matches the whole
        // text and not a part of it.
        var codeLines = _test.Log.Tail(2000).Skip(codes)
            .Where(l => l.Level == LogLevel.Error && (l.Text == "0" || l.Text == "1" || l.Text == "2")).Select(l => l.Text);
        Assert.Equal(new[] { "0", "2" }, codeLines);
    }

    [Fact]
    public void ADocumentWithoutIdsChangesNothingAndASecondOneIsRefused()
    {
        VerdantAds.Of(_test.World).temp_parsingxml(Doc(LocalAttributes));
        var before = VerdantAds.Of(_test.World).arlist.ToList();

        VerdantAds.Of(_test.World).init(TextCipher.Encipher("<Config><Other NativePopupCount=\"9\" /></Config>", _pass));
        Assert.Equal(XML.AGlobal, Verdantlocal.Of(_test.World).xmltype);
        // The counter moves to 2 although the type stays at AGlobal, so it alone does not prove
        // that a document was applied.
        Assert.Equal(2, VerdantAds.Of(_test.World).isadIDS_loadcounter);
        Assert.Equal(before, VerdantAds.Of(_test.World).arlist);

        var second = Doc($"NativePopupCount=\"1\" Package1=\"{Icons}com.z.zed.png\"");
        // The document without IDs still occupies dataObj, so this one is turned away before it is
        // read. After a successful account reading, as in the test above, a further init is
        // accepted.
        VerdantAds.Of(_test.World).init(TextCipher.Encipher(second, _pass));
        Assert.True(_test.Log.Contains("Data Already Set..:", LogLevel.Error));
        Assert.NotEqual(second, VerdantAds.Of(_test.World).dataObj);
        Assert.Equal(before, VerdantAds.Of(_test.World).arlist);
        Assert.Equal(XML.AGlobal, Verdantlocal.Of(_test.World).xmltype);
    }

    /// <summary>
    /// Pairs each document with the step that should fail. The count rows show that the reader is
    /// stricter than int.Parse, which would take " 2", "-1" and 2000000000. The extension row has
    /// no dot in its last segment, so no product name can be cut from it.
    /// </summary>
    public static TheoryData<string, string> BrokenLocalDocuments() => new()
    {
        { Doc($"NativePopupCount=\"1\" Package1=\"{Icons}com.a.one.png\" UR=\"u\" AUR=\"a\""), "DN" },
        { Doc($"NativePopupCount=\"1\" Package1=\"{Icons}com.a.one.png\" DN=\"d\" AUR=\"a\""), "UR" },
        { Doc($"NativePopupCount=\"1\" Package1=\"{Icons}com.a.one.png\" DN=\"d\" UR=\"u\""), "AUR" },
        { Doc("NativePopupCount=\" 2\" DN=\"d\" UR=\"u\" AUR=\"a\""), "count" },
        { Doc("NativePopupCount=\"two\" DN=\"d\" UR=\"u\" AUR=\"a\""), "count" },
        { Doc("NativePopupCount=\"-1\" DN=\"d\" UR=\"u\" AUR=\"a\""), "count" },
        { Doc("NativePopupCount=\"2000000000\" DN=\"d\" UR=\"u\" AUR=\"a\""), "count" },
        { Doc("NativePopupCount=\"1\" Package1=\"http://host.example/icon\" DN=\"d\" UR=\"u\" AUR=\"a\""), "extension" },
        { "<Config><IDs", "parse" },
        { "<!DOCTYPE c [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><Config><IDs DN=\"&x;\" UR=\"u\" AUR=\"a\" /></Config>", "parse" },
    };

    [Theory]
    [MemberData(nameof(BrokenLocalDocuments))]
    public void ABrokenDocumentFailsTheReadingAndKeepsTheType(string document, string what)
    {
        // Whatever fails, the exception comes before the type changes, so it is still Local
        // afterwards.
        var ex = Record.Exception(() => VerdantAds.Of(_test.World).temp_parsingxml(document));
        Assert.NotNull(ex);
        Assert.Equal(XML.Local, Verdantlocal.Of(_test.World).xmltype);
        // One row declares an entity that points at a local file; this text in the name would mean
        // the file's content had been pulled in.
        Assert.DoesNotContain("root:", AGameUtils.Of(_test.World).MORE_APPS_DN);
        // Work done before the failure stays, which reveals the order: packages first, then DN,
        // then UR. With UR missing the name is already "d"; with DN missing the candidate is
        // already listed.
        if (what == "UR") Assert.Equal("d", AGameUtils.Of(_test.World).MORE_APPS_DN);
        if (what == "DN") Assert.Equal(new[] { Icons + "com.a.one.png" }, VerdantAds.Of(_test.World).arlist);
        if (what == "parse") Assert.Null(VerdantAds.Of(_test.World).xmlObj);
    }

    [Fact]
    public void UnparsableXmlIsLoggedAndTheRulesRunOnThePreviousDocument()
    {
        VerdantAds.Of(_test.World).temp_parsingxml(Doc(LocalAttributes));
        var parsed = VerdantAds.Of(_test.World).xmlObj;
        // Emptied so that a refilled list can only come from the second call, which runs the rules
        // again on the document parsed before.
        VerdantAds.Of(_test.World).arlist.Clear();
        VerdantAds.Of(_test.World).temp_parsingxml("<not xml");
        Assert.Same(parsed, VerdantAds.Of(_test.World).xmlObj);
        Assert.True(_test.Log.Contains("]]]]]]]]]]]]]]]]]]]]]]]]]   AACCOOUUNNTT ]]]]]]]]]]]]]]]]]]]]]]]]]]"));
        // Nothing is installed in this test, so both Package1 and Package3 qualify.
        Assert.Equal(2, VerdantAds.Of(_test.World).arlist.Count);
        Assert.Equal(XML.AGlobal, Verdantlocal.Of(_test.World).xmltype);
    }

    [Fact]
    public void OffThePhoneTheCandidateListIsLeftAloneAndThePackagePickIsNone()
    {
        using var desktop = new TestWorld(PlatformProfile.Desktop);
        // A marker entry: off the phone the list must be neither cleared nor extended.
        VerdantAds.Of(desktop.World).arlist.Add("kept");
        VerdantAds.Of(desktop.World).temp_parsingxml(Doc(LocalAttributes));
        Assert.Equal(new[] { "kept" }, VerdantAds.Of(desktop.World).arlist);
        Assert.True(desktop.Log.Contains("Else Android AdIcon", LogLevel.Error));
        Assert.Null(VerdantAds.Of(desktop.World).getaddsurlpackage());
        Assert.False(VerdantAds.Of(desktop.World).isapppresent("com.a.one"));
        // The answer false above comes without asking the installed apps at all.
        Assert.Empty(desktop.InstalledApps.Calls);
    }

    [Fact]
    public void NoConnectivityAtSetUpHaltsTheSdkUntilTheNextSetUp()
    {
        _test.Network.Current = Reachability.NotReachable;
        // With the type at AGlobal and an account address set, there is a download to start; an
        // unchanged request count then shows that the missing network held it back.
        Verdantlocal.Of(_test.World).xmltype = XML.AGlobal;
        VerdantAds.Of(_test.World).AUR = "http://127.0.0.1:9/a.xml";
        RecordingDelegate? d = null;
        _test.LoadScene(w => d = w.Create("Delegate").Add<RecordingDelegate>());
        int started = _test.World.Web.Started;

        VerdantAds.Of(_test.World).setConfig(false, "p", "n", "1", new NetworkHandler(d!), 1);
        Assert.True(VerdantAds.Of(_test.World).HaltEverything);
        Assert.Equal(1, VerdantAds.Of(_test.World).isadIDS_loadcounter);
        Assert.Equal(started, _test.World.Web.Started);
        Assert.True(_test.Log.Contains("QRT SDK::Internet not Available. Dont Expect any ads.", LogLevel.Debug));

        // While halted, init drops its input: dataObj stays null and the counter keeps the 1 from
        // the failed set-up.
        VerdantAds.Of(_test.World).init(TextCipher.Encipher(Doc("NativePopupCount=\"0\""), _pass));
        Assert.Equal(1, VerdantAds.Of(_test.World).isadIDS_loadcounter);
        Assert.Null(VerdantAds.Of(_test.World).dataObj);
    }

    /// <summary>
    /// Without both a slash and a dot the result is null. Otherwise the name runs from the last
    /// slash to the last dot, so "alpha.beta.gamma.png" keeps its inner dots and ".png" gives an
    /// empty name.
    /// </summary>
    [Theory]
    [InlineData("nodelimiters", null)]
    [InlineData("no/extension", null)]
    [InlineData("file.png", null)]
    [InlineData("http://cdn.example/icons/alpha.beta.gamma.png", "alpha.beta.gamma")]
    [InlineData("http://cdn.example/icons/.png", "")]
    public void GetProductNameTakesTheLastSegmentWithoutItsExtension(string address, string? expected)
    {
        Assert.Equal(expected, VerdantAds.Of(_test.World).GetProductName(address));
        Assert.True(_test.Log.Contains("getstringname     " + address, LogLevel.Error));
    }

    /// <summary>
    /// This address has a slash and a dot, so it is not answered with null, but the only dot lies
    /// in the host name. The last segment "icon" has nothing to cut at, and the call throws.
    /// </summary>
    [Fact]
    public void GetProductNameOfASegmentWithoutExtensionFails() =>
        Assert.ThrowsAny<Exception>(() => VerdantAds.Of(_test.World).GetProductName("http://host.example/icon"));

    [Fact]
    public void TheUniqueIdIsFixedAtItsFirstRequestAndStored()
    {
        var first = VerdantAds.Of(_test.World).getUniqueID();
        // The second call must return the stored value and not build a new one, since other code
        // may rely on the id staying the same.
        Assert.Equal(first, VerdantAds.Of(_test.World).getUniqueID());
        Assert.Equal(first, _test.Keys.GetString("getUniqueIDs"));
        Assert.Matches(@"^\d+\d\d:\d\d \d\d \w+,\d{4}$", first);
    }

    /// <summary>
    /// The comparison is with exactly 1, so 2 counts as false and not as "nonzero".
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void StoredFlagsAreTrueOnlyForOne(int stored, bool expected)
    {
        _test.Keys.SetInt("flag", stored);
        _test.Keys.SetInt(UtilsSdk.Of(_test.World).appRateKey, stored);
        Assert.Equal(expected, UtilsSdk.Of(_test.World).getBooleanValue("flag"));
        Assert.Equal(expected, UtilsSdk.Of(_test.World).isRated());
    }

    [Fact]
    public void DecryptIdRefusesShortValues()
    {
        // Switched on before the call, because the test looks for the message in the log.
        UtilsSdk.Of(_test.World).isDebugOn = true;
        Assert.Equal("", VerdantAds.Of(_test.World).decryptID("abc"));
        Assert.True(_test.Log.Contains("Unable to Decrypt ID. Please verify the Encrypted IDs."));
    }
}
