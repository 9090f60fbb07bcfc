using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Shiftbot.Kits.Cipher;

/// <summary>
/// The pass-phrase text cipher of the ad documents and packaged texts. Envelope: Base64 of
/// salt (32 bytes) + IV (32 bytes) + cipher bytes; key = PBKDF2-HMAC-SHA1(pass phrase as UTF-8,
/// salt, 1000 iterations, 32 bytes); Rijndael with a 256-bit block and key, CBC, PKCS#7 padding;
/// the plain text is UTF-8.
/// </summary>
public static class TextCipher
{
    /// <summary>Bytes of the salt and of the initialisation vector at the head of the envelope.</summary>
    public const int SaltSize = 32;
    public const int IvSize = 32;
    public const int KeySize = 32;
    public const int Iterations = 1000;
    private const int BlockSize = 32;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Deciphers an envelope; throws <see cref="TextCipherException"/> on any failure.</summary>
    public static string Decipher(string cipherText, string passPhrase)
    {
        if (cipherText == null) throw new TextCipherException("No cipher text given.");
        CheckPassPhrase(passPhrase);
        byte[] envelope;
        try { envelope = Convert.FromBase64String(cipherText.Trim()); }
        catch (FormatException ex) { throw new TextCipherException("The cipher text is not Base64.", ex); }
        int payload = envelope.Length - SaltSize - IvSize;
        if (payload < BlockSize || payload % BlockSize != 0)
            throw new TextCipherException($"The cipher text has a bad length ({envelope.Length} bytes).");

        var salt = envelope.AsSpan(0, SaltSize).ToArray();
        var iv = envelope.AsSpan(SaltSize, IvSize).ToArray();
        byte[] plain;
        try
        {
            var cipher = CreateCipher(forEncryption: false, passPhrase, salt, iv);
            plain = cipher.DoFinal(envelope, SaltSize + IvSize, payload);
        }
        catch (CryptoException ex) { throw new TextCipherException("The text cannot be deciphered (wrong pass phrase or damaged data).", ex); }
        catch (ArgumentException ex) { throw new TextCipherException("The text cannot be deciphered (damaged data).", ex); }

        try { return StrictUtf8.GetString(plain); }
        catch (DecoderFallbackException ex) { throw new TextCipherException("The deciphered bytes are not UTF-8 text (wrong pass phrase or damaged data).", ex); }
    }

    /// <summary>Enciphers a text with a fresh random salt and IV.</summary>
    public static string Encipher(string plainText, string passPhrase)
    {
        if (plainText == null) throw new TextCipherException("No plain text given.");
        CheckPassPhrase(passPhrase);
        var salt = RandomNumberGenerator.GetBytes(SaltSize);
        var iv = RandomNumberGenerator.GetBytes(IvSize);
        var plain = StrictUtf8.GetBytes(plainText);
        var cipher = CreateCipher(forEncryption: true, passPhrase, salt, iv);
        var body = cipher.DoFinal(plain);
        var envelope = new byte[SaltSize + IvSize + body.Length];
        salt.CopyTo(envelope, 0);
        iv.CopyTo(envelope, SaltSize);
        body.CopyTo(envelope, SaltSize + IvSize);
        return Convert.ToBase64String(envelope);
    }

    private static void CheckPassPhrase(string passPhrase)
    {
        if (string.IsNullOrEmpty(passPhrase)) throw new TextCipherException("No pass phrase is set.");
    }

    private static PaddedBufferedBlockCipher CreateCipher(bool forEncryption, string passPhrase, byte[] salt, byte[] iv)
    {
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase), salt, Iterations, HashAlgorithmName.SHA1, KeySize);
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }
}
