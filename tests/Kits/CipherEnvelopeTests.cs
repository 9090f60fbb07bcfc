/*
 * Checks the text envelope of TextCipher: Base64 over a 32-byte salt, a 32-byte IV and a body in
 * 32-byte blocks. One test sends text through Encipher and Decipher, another has Decipher read an
 * envelope put together here step by step, so that the two methods can't merely agree with each
 * other. The rest use wrong or empty pass phrases and damaged text, where TextCipherException is
 * the expected failure.
 */
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;
using Shiftbot.Kits.Cipher;

namespace Shiftbot.Kits.Tests;

public class CipherEnvelopeTests
{
    private static string NewPassPhrase() => Guid.NewGuid().ToString("N")[..16];

    [Theory]
    [InlineData("")]
    [InlineData("<Config><IDs NativePopupCount=\"2\" /></Config>")]
    [InlineData("Zeile 1\nLigne 2 — ünïcödé ✓\r\n")]
    public void RoundTripKeepsTheTextAndUsesFreshSaltAndIv(string plain)
    {
        var pass = NewPassPhrase();
        var a = TextCipher.Encipher(plain, pass);
        var b = TextCipher.Encipher(plain, pass);
        // Text and pass phrase are the same, so only a new salt and IV can make the results
        // differ.
        Assert.NotEqual(a, b);
        Assert.Equal(plain, TextCipher.Decipher(a, pass));
        // A line break after the Base64 must not matter.
        Assert.Equal(plain, TextCipher.Decipher(b + "\n", pass));
        var bytes = Convert.FromBase64String(a);
        // Past the 64 bytes of salt and IV come whole blocks. PKCS#7 pads even an empty text to a
        // full block, so the least is 64 + 32 = 96 bytes.
        Assert.Equal(0, (bytes.Length - 64) % 32);
        Assert.True(bytes.Length >= 96);
    }

    [Fact]
    public void DeciphersAnEnvelopeBuiltIndependentlyFromTheFormat()
    {
        // salt 32 + IV 32 + Rijndael-256 CBC PKCS#7 with a PBKDF2-SHA1 key, built here by hand
        var pass = NewPassPhrase();
        var salt = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
        var iv = Enumerable.Range(100, 32).Select(i => (byte)i).ToArray();
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(pass), salt, 1000, HashAlgorithmName.SHA1, 32);
        // This is Rijndael with a 256-bit block, hence the 32-byte IV; AES has a fixed block of
        // 128 bits and could not read it.
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
        cipher.Init(true, new ParametersWithIV(new KeyParameter(key), iv));
        var body = cipher.DoFinal(Encoding.UTF8.GetBytes("hello, envelope"));
        var text = Convert.ToBase64String(salt.Concat(iv).Concat(body).ToArray());

        Assert.Equal("hello, envelope", TextCipher.Decipher(text, pass));
    }

    [Fact]
    public void WrongPassPhraseNeverYieldsThePlainText()
    {
        const string plain = "Privacy notice: we show personalised ads only with your consent.";
        int failures = 0;
        for (int i = 0; i < 40; i++)
        {
            var text = TextCipher.Encipher(plain, NewPassPhrase());
            try
            {
                Assert.NotEqual(plain, TextCipher.Decipher(text, NewPassPhrase()));
            }
            catch (TextCipherException) { failures++; }
        }
        // Garbage ends in valid PKCS#7 padding about once in 256 times, so a wrong key may now and
        // then decipher without an exception. Up to 5 such cases are accepted, but none may give
        // the plain text.
        Assert.True(failures >= 35, $"only {failures} of 40 wrong pass phrases were refused");
    }

    public static TheoryData<string> DamagedTexts()
    {
        // The pass phrase must be the one used in the test below, or the failures would come from
        // the key and not from the damage. The text is 64 bytes, so its padding fills a block of
        // its own: 160 bytes in all, or 216 characters. Half of those decode to 81 bytes, which
        // leaves a broken body of 17.
        var good = TextCipher.Encipher("a configuration document that spans several blocks of the cipher", "0123456789abcdef");
        return new TheoryData<string>
        {
            "",
            "not base64 at all!",
            Convert.ToBase64String(new byte[63]),
            Convert.ToBase64String(new byte[64]),
            Convert.ToBase64String(new byte[64 + 31]),
            good[..(good.Length / 2)],
            Convert.ToBase64String(Convert.FromBase64String(good)[..^32]),
            Convert.ToBase64String(Convert.FromBase64String(good)[..^1]),
            Flip(good, ^1),
            "<html><body>site-info</body></html>",
        };
    }

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void DamagedOrTruncatedInputFailsWithTheCipherException(string text)
    {
        var ex = Assert.Throws<TextCipherException>(() => TextCipher.Decipher(text, "0123456789abcdef"));
        Assert.DoesNotContain("0123456789abcdef", ex.Message);
    }

    [Fact]
    public void AnEmptyPassPhraseIsRefused()
    {
        Assert.Throws<TextCipherException>(() => TextCipher.Encipher("x", ""));
        Assert.Throws<TextCipherException>(() => TextCipher.Decipher(TextCipher.Encipher("x", "p"), ""));
    }

    private static string Flip(string base64, Index at)
    {
        var bytes = Convert.FromBase64String(base64);
        // XOR with a value other than zero is sure to change the byte, while the length stays
        // valid.
        bytes[at] ^= 0x5A;
        return Convert.ToBase64String(bytes);
    }
}
