namespace Shiftbot.Kits.Cipher;

/// <summary>A text could not be enciphered or deciphered: bad envelope, wrong pass phrase or damaged data.</summary>
public sealed class TextCipherException : Exception
{
    public TextCipherException(string message) : base(message) { }

    public TextCipherException(string message, Exception inner) : base(message, inner) { }
}
