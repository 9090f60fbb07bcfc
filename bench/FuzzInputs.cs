/*
 * Generates hostile and ordinary test inputs: cipher envelopes, markup documents and raw file
 * bytes. The constructor prepares a few salts with their keys, checks one envelope against
 * TextCipher, and fills a pool of small valid envelopes. CipherText damages pooled envelopes or
 * makes fresh ones, and Document picks a generator and sets the size budget that several of them
 * read. All choices come from one shared random generator, so a case can be repeated only by
 * making the same calls in the same order from the same seed.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;
using Shiftbot.Kits.Cipher;

namespace Shiftbot.Fuzz;

/// <summary>One generated input and a short name of how it was made.</summary>
public readonly record struct FuzzInput(string Kind, string Text)
{
    /// <summary>
    /// A default FuzzInput has null Text, which is reported as no input and so stays distinct from
    /// an empty string.
    /// </summary>
    public override string ToString() =>
        Text == null ? "(no input)" : $"{Kind} ({Text.Length} chars: {Printable(Text)})";

    private static string Printable(string text)
    {
        var sb = new StringBuilder();
        // Controls and surrogates are masked so that a report line stays on one line and can be
        // encoded; the text is cut at 120 characters.
        foreach (char c in text.Length > 120 ? text[..120] : text) sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        if (text.Length > 120) sb.Append('…');
        return sb.ToString();
    }
}

/// <summary>
/// Inputs for the ad document reader and the text cipher from one seed: random text and bytes,
/// truncated and bit-flipped envelopes, envelopes of undecodable bytes, configuration documents
/// with odd counts and icon addresses, deep nesting, huge attribute counts, DTDs and entities,
/// invalid characters and very long values. The same seed gives the same inputs.
/// </summary>
public sealed class FuzzInputs
{
    /// <summary>Longest document made, a little above what the reader accepts.</summary>
    public const int MaxDocumentChars = 600 * 1024;

    /// <summary>
    /// An envelope is the salt, then the IV, then the enciphered body, which therefore starts at
    /// this offset.
    /// </summary>
    private const int EnvelopeHead = TextCipher.SaltSize + TextCipher.IvSize;
    /// <summary>
    /// Cipher block size in bytes, matching the 256-bit blocks used in EnvelopeOf. Changing lengths
    /// by multiples of it keeps the body block-aligned.
    /// </summary>
    private const int Block = 32;

    private readonly Random _rng;
    /// <summary>
    /// Envelope hands out these arrays themselves, not copies, so code that damages one must clone
    /// it first or it spoils later cases.
    /// </summary>
    private readonly List<byte[]> _envelopes = new();
    private readonly List<(byte[] Salt, byte[] Key)> _keys = new();
    /// <summary>
    /// Set by Document before it calls a generator, and read by those whose output can grow large.
    /// </summary>
    private int _budget = MaxDocumentChars;

    /// <summary>
    /// The order matters: Encipher needs the keys, and the pool should be filled only after the
    /// probe has passed. The pool size must be at least 1, because Envelope indexes into the list.
    /// </summary>
    public FuzzInputs(int seed, string passPhrase, int envelopePool = 12)
    {
        _rng = new Random(seed);
        PassPhrase = passPhrase;
        // Deriving a key costs about a millisecond, so envelopes are made with a few salts whose
        // keys are derived once; the first one is checked against the game's own cipher.
        for (int i = 0; i < 3; i++)
        {
            var salt = RandomBytes(TextCipher.SaltSize);
            _keys.Add((salt, Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase), salt, TextCipher.Iterations, HashAlgorithmName.SHA1, TextCipher.KeySize)));
        }
        const string probe = "<r>envelope check \u00e9</r>";
        // The probe has a non-ASCII letter, so the round trip compares the text encoding as well
        // as the key derivation, layout and padding. A mismatch stops the run here; otherwise
        // later envelopes would be rejected early and test very little.
        if (TextCipher.Decipher(Encipher(probe), passPhrase) != probe) throw new InvalidOperationException("the fuzz envelopes do not match the text cipher");
        for (int i = 0; i < envelopePool; i++) _envelopes.Add(Convert.FromBase64String(Encipher(ConfigDocument(small: true))));
    }

    /// <summary>An envelope of <paramref name="plain"/> (lone surrogates replaced) with one of the prepared salts.</summary>
    public string Encipher(string plain) => Convert.ToBase64String(EnvelopeOf(Encoding.UTF8.GetBytes(Encodable(plain))));

    private byte[] EnvelopeOf(byte[] plain)
    {
        var (salt, key) = _keys[_rng.Next(_keys.Count)];
        var iv = RandomBytes(TextCipher.IvSize);
        // This is Rijndael with 256-bit blocks, which AES doesn't offer, hence the library engine.
        // The padding adds 1 to 32 bytes: 100 plain bytes become a body of 128, and 64 become 96.
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
        cipher.Init(true, new ParametersWithIV(new KeyParameter(key), iv));
        var body = cipher.DoFinal(plain);
        var envelope = new byte[EnvelopeHead + body.Length];
        salt.CopyTo(envelope, 0);
        iv.CopyTo(envelope, TextCipher.SaltSize);
        body.CopyTo(envelope, EnvelopeHead);
        return envelope;
    }

    /// <summary>The pass phrase the envelopes are made with.</summary>
    public string PassPhrase { get; }

    /// <summary>
    /// Callers that draw from this advance the same sequence, so an added draw changes all inputs
    /// that follow.
    /// </summary>
    public Random Random => _rng;

    // ---------------- cipher texts ----------------

    /// <summary>A cipher text: random, damaged or valid.</summary>
    public FuzzInput CipherText()
    {
        // Twelve equal chances: ten damaged or random kinds, and 10 and 11 fall to the default, an
        // envelope around a generated document.
        switch (_rng.Next(12))
        {
            case 0: return new("random text", RandomText(_rng.Next(0, 300)));
            case 1: return new("random Base64", Convert.ToBase64String(RandomBytes(_rng.Next(0, 200))));
            // The length is always right, a head plus 0 to 7 whole blocks, so the input gets past
            // a length check and reaches deciphering or padding removal.
            case 2: return new("random envelope", Convert.ToBase64String(RandomBytes(EnvelopeHead + Block * _rng.Next(0, 8))));
            case 3:
                {
                    var e = Envelope();
                    // The bytes are cut before encoding, so the Base64 stays valid and only the
                    // envelope is short. The next case cuts the encoded text, which can break the
                    // Base64 itself.
                    return new("truncated envelope", Convert.ToBase64String(e, 0, _rng.Next(0, e.Length)));
                }
            case 4:
                {
                    var t = Convert.ToBase64String(Envelope());
                    return new("truncated Base64", t[.._rng.Next(0, t.Length)]);
                }
            case 5:
                {
                    var e = (byte[])Envelope().Clone();
                    int flips = _rng.Next(1, 5);
                    // One to four single-bit flips at independent places; two can hit the same bit
                    // and cancel out, so an undamaged envelope is possible.
                    for (int i = 0; i < flips; i++) e[_rng.Next(e.Length)] ^= (byte)(1 << _rng.Next(8));
                    return new("bit-flipped envelope", Convert.ToBase64String(e));
                }
            case 6:
                {
                    // The first plain block is the IV xor the first decrypted block: flipping a high
                    // bit of the IV turns an ASCII byte of the document into a stray UTF-8 byte.
                    if (_rng.Next(2) == 0)
                    {
                        var e = (byte[])Envelope().Clone();
                        // In this chaining mode a changed IV byte alters just the matching byte of
                        // the first block. "<" is 0x3C and becomes 0xBC, a UTF-8 continuation byte
                        // with no lead byte before it.
                        e[TextCipher.SaltSize + _rng.Next(0, 4)] ^= 0x80;
                        return new("envelope with a flipped IV", Convert.ToBase64String(e));
                    }
                    return new("envelope of invalid UTF-8", Convert.ToBase64String(EnvelopeOf(InvalidUtf8())));
                }
            case 7:
                {
                    var e = (byte[])Envelope().Clone();
                    // Removes or adds up to two whole blocks, with added bytes zero. A draw of 0
                    // leaves the envelope intact.
                    Array.Resize(ref e, e.Length + Block * _rng.Next(-2, 3));
                    return new("resized envelope", Convert.ToBase64String(e));
                }
            case 8: return new("decorated Base64", Decorate(Convert.ToBase64String(Envelope())));
            case 9:
                {
                    var e = Envelope();
                    var swapped = (byte[])e.Clone();
                    var other = _envelopes[_rng.Next(_envelopes.Count)];
                    // The donor can be the same envelope or share its salt. With an equal salt the
                    // key stays right and a foreign IV garbles only the first block; with another
                    // salt the whole body deciphers to noise.
                    Array.Copy(other, 0, swapped, 0, Math.Min(EnvelopeHead, other.Length));
                    return new("envelope with another salt and IV", Convert.ToBase64String(swapped));
                }
            default: return EnvelopeOfDocument();
        }
    }

    /// <summary>A valid envelope around a generated document (mostly a small one: enciphering is slow).</summary>
    public FuzzInput EnvelopeOfDocument()
    {
        // One in 20 gets the full budget. At 40,000 the oversized kind is out of reach, and
        // Document makes a configuration document in its place.
        var doc = Document(_rng.Next(20) == 0 ? MaxDocumentChars : 40_000);
        return new("envelope of " + doc.Kind, Encipher(doc.Text));
    }

    /// <summary>Random bytes as a Latin-1 string (one char per byte), for files that are not UTF-8.</summary>
    public FuzzInput FileBytes()
    {
        var bytes = RandomBytes(_rng.Next(0, 400));
        // Half of the inputs, if long enough, start with the UTF-8 byte order mark, so a reader
        // that detects it goes on to bytes that are mostly not valid UTF-8.
        if (_rng.Next(2) == 0 && bytes.Length > 3) { bytes[0] = 0xEF; bytes[1] = 0xBB; bytes[2] = 0xBF; }
        // Latin-1 maps each byte to the character of the same value, so the receiver can get the
        // exact bytes back by encoding with Latin-1.
        return new(LatinBytes, System.Text.Encoding.Latin1.GetString(bytes));
    }

    /// <summary>The kind of <see cref="FileBytes"/> inputs.</summary>
    public const string LatinBytes = "random file bytes";

    /// <summary>The text with lone surrogates replaced, so that it has a UTF-8 form.</summary>
    public static string Encodable(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            // A proper pair is stepped over whole, hence the extra i++. A lone half becomes
            // U+FFFD, and the length doesn't change.
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    private byte[] Envelope() => _envelopes[_rng.Next(_envelopes.Count)];

    private string Decorate(string b64)
    {
        var sb = new StringBuilder(b64);
        switch (_rng.Next(6))
        {
            // .NET's Base64 decoder ignores spaces and line breaks, so this variant can still
            // decode to the original envelope, while most of the others should make it refuse the
            // text.
            case 0: for (int i = 0; i < 5; i++) sb.Insert(_rng.Next(sb.Length + 1), _rng.Next(2) == 0 ? "\r\n" : " "); break;
            case 1: sb.Append("===="); break;
            case 2: sb.Replace('+', '-').Replace('/', '_'); break;
            case 3: sb.Insert(_rng.Next(sb.Length + 1), "\u00e9\u0000"); break;
            case 4: sb.Insert(0, "\uFEFF"); break;
            default: sb.Length = Math.Max(0, sb.Length - 1); break;
        }
        return sb.ToString();
    }

    // ---------------- documents ----------------

    /// <summary>A plain configuration document, well formed or not, of at most about <paramref name="budget"/> characters.</summary>
    public FuzzInput Document(int budget = MaxDocumentChars)
    {
        // The budget must be set before the switch runs a generator. It should be 15,000 or more:
        // HugeAttributeCount draws between 500 and budget / 30, and Random.Next throws when the
        // lower bound exceeds the upper.
        _budget = budget;
        switch (_rng.Next(14))
        {
            case 0:
            case 1:
            case 2: return new("config document", ConfigDocument(small: false));
            case 3: return new("deep nesting", DeepNesting());
            case 4: return new("huge attribute count", HugeAttributeCount());
            case 5: return new("DTD or entity", DtdOrEntity());
            case 6: return new("invalid characters", InvalidCharacters());
            case 7: return new("very long values", VeryLongValues());
            case 8:
            case 9: return new("mutated document", Mutate(ConfigDocument(small: true)));
            case 10: return new("several IDs", SeveralIds());
            case 11: return new("random text", RandomText(_rng.Next(0, 2000)));
            case 12: return budget > SdkDocumentLimit ? new("oversized document", Oversized()) : new("config document", ConfigDocument(small: false));
            default: return new("edge document", EdgeDocument());
        }
    }

    /// <summary>
    /// Counts at and beyond the int limits, with signs, spaces, other notations and non-ASCII
    /// digits. ConfigDocument writes the text as it is and separately parses it to decide how many
    /// packages to add.
    /// </summary>
    private static readonly string[] Counts =
    {
        "0", "1", "2", "3", "5", "8", "-1", "-2147483648", "2147483647", "1000", "1001", "99999999999",
        "", " 3", "3 ", "+3", "0x10", "1e3", "3.0", "\u0663", "\uFF13", "-0", "00000004", "4\u0000", "NaN",
    };

    /// <summary>
    /// With small set, values are plain and attributes complete, so the document is well formed and
    /// fits the envelope pool and Mutate. Otherwise attributes may be missing and values odd.
    /// </summary>
    private string ConfigDocument(bool small)
    {
        var sb = new StringBuilder();
        if (_rng.Next(3) == 0) sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        string root = small ? "PlexoConfig" : Pick("PlexoConfig", "r", "IDs", "Config", "x-y.z");
        sb.Append('<').Append(root).Append(">\n  <IDs");
        int n = small ? _rng.Next(0, 7) : -1;
        string count = small ? n.ToString(CultureInfo.InvariantCulture) : Counts[_rng.Next(Counts.Length)];
        // A failed parse sets n to 0, so "0x10" or "99999999999" is written as the count but
        // brings no numbered packages.
        if (!small) int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);
        if (small || _rng.Next(8) != 0) Attr(sb, "NativePopupCount", count);
        // Limits the attributes written, not the count declared: "2147483647" declares a huge
        // number but writes at most 12 packages, and "-1" writes none. The document can therefore
        // promise more than it holds.
        int packages = Math.Clamp(n, 0, small ? 6 : 12);
        for (int i = 1; i <= packages; i++)
            if (small || _rng.Next(6) != 0) Attr(sb, "Package" + i.ToString(CultureInfo.InvariantCulture), small ? GoodAddress(i) : PackageAddress());
        if (!small && _rng.Next(4) == 0) Attr(sb, "Package" + Pick("0", "-1", "1001", "01", "2147483647"), PackageAddress());
        foreach (var name in new[] { "DN", "UR", "AUR" })
            if (small || _rng.Next(6) != 0) Attr(sb, name, small ? "http://127.0.0.1:1/" + name : OddValue());
        // Up to three unknown attributes. Two can draw the same number, and a duplicate name makes
        // the document ill-formed.
        if (!small)
            for (int i = _rng.Next(0, 4); i > 0; i--) Attr(sb, "x" + _rng.Next(1000).ToString(CultureInfo.InvariantCulture), OddValue());
        sb.Append(" />\n</").Append(root).Append(">\n");
        return sb.ToString();
    }

    private static string GoodAddress(int i) => $"http://127.0.0.1:1/icons/com.fuzz.app{i}.png";

    /// <summary>An icon address: ordinary, or with "..", "/", "\", nulls, no extension, long names.</summary>
    public string PackageAddress()
    {
        // All 26 outcomes are equally likely; the default stands for 23 alone. A new case must
        // raise the bound as well, or it is never drawn.
        switch (_rng.Next(26))
        {
            case 24: return "http://h/a\u0000b.png";
            case 25: return "http://h/icons\u0000/../../evil.png";
            case 0: return GoodAddress(_rng.Next(100));
            case 1: return "http://h/../../../../tmp/evil.png";
            case 2: return "../../../../tmp/evil" + _rng.Next(100) + ".png";
            case 3: return "http://h/..png";
            case 4: return "http://h/...png";
            case 5: return "http://h/a\\..\\..\\evil.png";
            case 6: return "C:\\Windows\\evil.png";
            case 7: return "http://h/.hidden.png";
            case 8: return "http://h/x/.png";
            case 9: return "http://h/x/";
            case 10: return "http://h.example/noextension";
            case 11: return "http://h/" + new string('a', _rng.Next(120, 140)) + ".png";
            case 12: return "http://h/" + RandomText(_rng.Next(1, 3000)) + ".png";
            case 13: return "http://h/a&#0;b.png";
            case 14: return "http://h/%2e%2e%2fevil.png";
            case 15: return "/";
            case 16: return ".";
            case 17: return "..";
            case 18: return "";
            case 19: return "http://h/\u00fcn\u00ef.c\u00f6de.png";
            case 20: return "file:///etc/passwd";
            case 21: return "http://h/a/b/" + Pick("con", "nul", "a b", "a:b", "~", "-", "_") + ".png";
            case 22: return "http://h/x/..";
            default: return "http://h/icons/com.fuzz." + RandomText(_rng.Next(1, 12)) + ".png";
        }
    }

    private string OddValue() => _rng.Next(5) switch
    {
        0 => "",
        1 => "http://127.0.0.1:1/doc.xml",
        2 => RandomText(_rng.Next(1, 200)),
        3 => PackageAddress(),
        _ => new string('v', _rng.Next(1, Math.Min(20_000, _budget / 8))),
    };

    private string DeepNesting()
    {
        // The budget limits levels, not characters: 40,000 gives fewer than 10,000 levels, and
        // each closed level costs 7 characters for "a" or 11 for "IDs".
        int depth = _rng.Next(1, Math.Min(60_000, _budget / 4));
        string name = Pick("a", "IDs", "n");
        var sb = new StringBuilder("<r>");
        for (int i = 0; i < depth; i++) sb.Append('<').Append(name).Append('>');
        if (_rng.Next(2) == 0) sb.Append("<IDs NativePopupCount=\"1\" DN=\"d\" UR=\"u\" AUR=\"a\"/>");
        // One time in three fewer tags are closed than were opened, so the end of the root meets
        // an element that is still open.
        int close = _rng.Next(3) == 0 ? _rng.Next(depth) : depth;
        for (int i = 0; i < close; i++) sb.Append("</").Append(name).Append('>');
        sb.Append("</r>");
        return sb.ToString();
    }

    private string HugeAttributeCount()
    {
        // At 40,000 the bound is 1,333 attributes; at the full budget it is 16,000. The declared
        // count stops at 1,000, so longer lists hold more packages than they announce.
        int count = _rng.Next(500, Math.Min(16_000, _budget / 30));
        var sb = new StringBuilder("<r><IDs NativePopupCount=\"").Append(Math.Min(count, 1000)).Append("\" DN=\"d\" UR=\"u\" AUR=\"a\"");
        bool packages = _rng.Next(2) == 0;
        for (int i = 1; i <= count; i++)
            sb.Append(' ').Append(packages ? "Package" : "a").Append(i.ToString(CultureInfo.InvariantCulture)).Append("=\"").Append(packages ? GoodAddress(i) : "").Append('"');
        // This is a duplicate only when the plain "a" names were used; with package names it is
        // just one more attribute.
        if (_rng.Next(4) == 0) sb.Append(" a1=\"dup\"");
        sb.Append("/></r>");
        return sb.ToString();
    }

    /// <summary>
    /// Internal, nested, external and undefined entities, illegal character references, namespaces,
    /// and declarations that contradict the text. In the nested one each level repeats the one
    /// before ten times, so seven short definitions expand to 10 * 10^6 = ten million characters.
    /// </summary>
    private static readonly string[] Dtds =
    {
        "<!DOCTYPE r [<!ENTITY x \"expanded\">]><r><IDs DN=\"&x;\" UR=\"u\" AUR=\"a\"/></r>",
        "<!DOCTYPE r [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\"><!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\"><!ENTITY e \"&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;\"><!ENTITY f \"&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;\"><!ENTITY g \"&f;&f;&f;&f;&f;&f;&f;&f;&f;&f;\">]><r><IDs DN=\"&g;\"/></r>",
        "<!DOCTYPE r [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><r><IDs DN=\"&x;\" UR=\"u\" AUR=\"a\"/></r>",
        "<!DOCTYPE r SYSTEM \"http://127.0.0.1:1/evil.dtd\"><r/>",
        "<!DOCTYPE r [<!ENTITY % p SYSTEM \"http://127.0.0.1:1/p.dtd\"> %p;]><r/>",
        "<r><IDs DN=\"&undefined;\" UR=\"u\" AUR=\"a\"/></r>",
        "<r><IDs DN=\"&#0;\" UR=\"u\" AUR=\"a\"/></r>",
        "<r><IDs DN=\"&#xD800;\" UR=\"u\" AUR=\"a\"/></r>",
        "<r><IDs DN=\"&#x110000;\" UR=\"u\" AUR=\"a\"/></r>",
        "<r><IDs DN=\"&amp;&lt;&gt;&quot;&apos;&#65;&#x42;\" UR=\"u\" AUR=\"a\" NativePopupCount=\"&#51;\"/></r>",
        "<r xmlns:x=\"urn:x\"><x:IDs DN=\"d\" UR=\"u\" AUR=\"a\"/><IDs x:DN=\"d\"/></r>",
        "<r><IDs xmlns=\"urn:other\" DN=\"d\" UR=\"u\" AUR=\"a\"/></r>",
        "<u:r><IDs/></u:r>",
        "<?xml version=\"1.1\"?><r/>",
        "<?xml version=\"1.0\" encoding=\"utf-16\"?><r><IDs DN=\"d\" UR=\"u\" AUR=\"a\"/></r>",
        "<?xml-stylesheet href=\"http://127.0.0.1:1/x.xsl\"?><r><![CDATA[<IDs/>]]><!-- <IDs/> --></r>",
    };

    private string DtdOrEntity()
    {
        var t = Dtds[_rng.Next(Dtds.Length)];
        return _rng.Next(4) == 0 ? Mutate(t) : t;
    }

    private string InvalidCharacters()
    {
        var sb = new StringBuilder(ConfigDocument(small: true));
        int edits = _rng.Next(1, 4);
        for (int i = 0; i < edits; i++)
            sb.Insert(_rng.Next(sb.Length + 1), Pick("\uD800", "\uDC00", "\u0000", "\u0001", "\uFFFE", "\uFFFF", "\u001F", "\uDBFF\uDFFF", "\u0085", "\u2028"));
        return sb.ToString();
    }

    private string VeryLongValues()
    {
        int length = _rng.Next(10_000, Math.Min(560_000, _budget));
        var values = new Dictionary<string, string>
        {
            ["NativePopupCount"] = "1",
            ["Package1"] = "http://h/a.png",
            ["DN"] = "d",
            ["UR"] = "u",
            ["AUR"] = "a",
        };
        string name = Pick("DN", "UR", "AUR", "Package1", "NativePopupCount");
        // One attribute gets the long value and the rest stay minimal. The count is made of nines,
        // so it is a well-formed number that overflows any integer type.
        values[name] = name == "NativePopupCount" ? new string('9', length) : "http://h/" + new string('a', length) + ".png";
        var sb = new StringBuilder("<r><IDs");
        foreach (var (key, value) in values) sb.Append(' ').Append(key).Append("=\"").Append(value).Append('"');
        return sb.Append("/></r>").ToString();
    }

    private string SeveralIds()
    {
        var sb = new StringBuilder("<r>");
        int n = _rng.Next(0, 40);
        for (int i = 0; i < n; i++)
        {
            bool wrap = _rng.Next(5) == 0;
            if (wrap) sb.Append("<wrap>");
            sb.Append("<IDs NativePopupCount=\"").Append(_rng.Next(0, 4)).Append('"');
            for (int k = 1; k <= 3; k++) Attr(sb, "Package" + k, _rng.Next(3) == 0 ? PackageAddress() : GoodAddress(k));
            if (_rng.Next(3) != 0) sb.Append(" DN=\"d\" UR=\"u\" AUR=\"a\"");
            // One in four elements holds another IDs element, which shows whether a reader counts
            // nested ones. A wrapper left open below makes the document ill-formed.
            sb.Append(_rng.Next(4) == 0 ? "><IDs NativePopupCount=\"2\"/></IDs>" : "/>");
            if (wrap && _rng.Next(4) != 0) sb.Append("</wrap>");
        }
        sb.Append("</r>");
        return sb.ToString();
    }

    private string Oversized()
    {
        // Lengths fall on both sides of the limit. The padding reserves 8 characters for a
        // 7-character ending, so the text is length - 1 long: from 524,271, just under 524,288, to
        // 614,398.
        int length = _rng.Next(SdkDocumentLimit - 16, MaxDocumentChars);
        var sb = new StringBuilder("<r><IDs DN=\"d\" UR=\"u\" AUR=\"a\"/><!--");
        sb.Append('c', Math.Max(0, length - sb.Length - 8));
        sb.Append("--></r>");
        return sb.ToString();
    }

    /// <summary>Characters the document reader accepts (mirrors its cap without depending on the game).</summary>
    private const int SdkDocumentLimit = 512 * 1024;

    /// <summary>
    /// Each case is a boundary of its own: nothing at all, a declaration without a root, two roots,
    /// an unclosed root, a repeated attribute, or IDs as the root itself.
    /// </summary>
    private string EdgeDocument() => _rng.Next(9) switch
    {
        0 => "",
        1 => "   \r\n\t ",
        2 => "<?xml version=\"1.0\"?>",
        3 => "\uFEFF<r><IDs NativePopupCount=\"0\" DN=\"d\" UR=\"u\" AUR=\"a\"/></r>",
        4 => "<r/><r/>",
        5 => "<r><IDs NativePopupCount=\"1\" Package1=\"http://h/a.png\" DN=\"d\" UR=\"u\" AUR=\"a\"></IDs>",
        6 => "text before <r/>",
        7 => "<r><IDs NativePopupCount=\"2\" NativePopupCount=\"3\"/></r>",
        _ => "<IDs NativePopupCount=\"1\" Package1=\"http://h/a.png\" DN=\"d\" UR=\"u\" AUR=\"a\"/>",
    };

    private string Mutate(string text)
    {
        var sb = new StringBuilder(text);
        int edits = _rng.Next(1, 8);
        // Edits build on each other, and removals can empty the text; the length check then ends
        // the loop, since there is no position left to pick.
        for (int i = 0; i < edits && sb.Length > 0; i++)
        {
            int at = _rng.Next(sb.Length);
            switch (_rng.Next(4))
            {
                case 0: sb.Remove(at, Math.Min(sb.Length - at, _rng.Next(1, 10))); break;
                case 1: sb.Insert(at, Pick("<", ">", "\"", "'", "&", "/", "=", " ", "<IDs ", "NativePopupCount=\"-5\"", "]]>", "<!--")); break;
                case 2: sb[at] = (char)_rng.Next(0x20, 0x7F); break;
                default:
                    {
                        // The length is clipped to what remains after the position. The copied
                        // piece is read before the insertion, and it can land inside its own
                        // source.
                        int len = Math.Min(sb.Length - at, _rng.Next(1, 40));
                        sb.Insert(_rng.Next(sb.Length + 1), sb.ToString(at, len));
                        break;
                    }
            }
        }
        return sb.ToString();
    }

    private static readonly byte[][] BadUtf8 =
    {
        new byte[] { 0xC0, 0xAF }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF4, 0x90, 0x80, 0x80 }, new byte[] { 0xFF },
        new byte[] { 0xE2, 0x82 }, new byte[] { 0x80 }, new byte[] { 0xF8, 0x88, 0x80, 0x80, 0x80 }, new byte[] { 0xC3 },
    };

    /// <summary>A document's bytes with a malformed UTF-8 sequence somewhere (or random bytes).</summary>
    private byte[] InvalidUtf8()
    {
        // A quarter of the results are plain noise. The rest keep a well-formed document around
        // one bad sequence, so a decoder has good text before and after the damage.
        if (_rng.Next(4) == 0) return RandomBytes(_rng.Next(1, 300));
        var doc = Encoding.UTF8.GetBytes(ConfigDocument(small: true)).ToList();
        doc.InsertRange(_rng.Next(doc.Count + 1), BadUtf8[_rng.Next(BadUtf8.Length)]);
        return doc.ToArray();
    }

    // ---------------- helpers ----------------

    private void Attr(StringBuilder sb, string name, string value)
    {
        // Escapes just enough for a double-quoted value. An ampersand stays raw when the value
        // contains "&#", so a character reference like the one in PackageAddress reaches the
        // parser as a reference. Control characters pass through unchanged, so even an escaped
        // value can make the document ill-formed.
        sb.Append(' ').Append(name).Append("=\"");
        // Mostly escaped; now and then raw, so that broken attributes reach the reader too.
        if (_rng.Next(20) == 0) sb.Append(value);
        else foreach (char c in value)
            sb.Append(c switch { '&' when !value.Contains("&#", StringComparison.Ordinal) => "&amp;", '<' => "&lt;", '"' => "&quot;", _ => c.ToString() });
        sb.Append('"');
    }

    private string Pick(params string[] options) => options[_rng.Next(options.Length)];

    public byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        _rng.NextBytes(b);
        return b;
    }

    /// <summary>Random characters: ASCII, XML punctuation, controls, non-ASCII letters and lone surrogates.</summary>
    public string RandomText(int n)
    {
        var chars = new char[n];
        for (int i = 0; i < n; i++)
        {
            // Half of the draws are printable ASCII. The punctuation index of 11 must match the
            // length of that string. Surrogates are drawn one at a time, so they form a valid pair
            // only by chance, and text that is to be enciphered goes through Encodable.
            chars[i] = _rng.Next(10) switch
            {
                < 5 => (char)_rng.Next(0x20, 0x7F),
                5 => "<>&\"'/\\=.:;"[_rng.Next(11)],
                6 => (char)_rng.Next(0, 0x20),
                7 => (char)_rng.Next(0xA0, 0x3000),
                8 => (char)_rng.Next(0xD800, 0xE000),
                _ => (char)_rng.Next(0xE000, 0x10000),
            };
        }
        return new string(chars);
    }
}
