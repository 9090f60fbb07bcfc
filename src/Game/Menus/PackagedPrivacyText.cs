using System.Collections;
using Shiftbot.Engine;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Cipher;

namespace Shiftbot.Game.Menus;

/// <summary>The enciphered privacy text in the packaged files, as both privacy components read it.</summary>
public static class PackagedPrivacyText
{
    /// <summary>
    /// Fetches the text at <paramref name="location"/> and hands it, still enciphered, to
    /// <paramref name="fetched"/>. On error "filenotfound" goes to the log and nothing is handed on.
    /// </summary>
    public static IEnumerator Fetch(World world, string location, Action<string> fetched)
    {
        var request = world.Web.Get(location, WebResultKind.Text);
        yield return new WaitUntilDone(request);
        if (request.Error != null)
        {
            world.Log.Debug("filenotfound");
            yield break;
        }
        fetched(request.Text);
    }

    /// <summary>Deciphers <paramref name="text"/> with the game's passwords; a failure goes to the log.</summary>
    public static bool TryDecipher(World world, string text, out string plain)
    {
        try
        {
            plain = TextCipher.Decipher(text, AGameUtils.Of(world).Cipher_Passwords);
            return true;
        }
        catch (TextCipherException ex)
        {
            world.Log.Error("Privacy text not deciphered: " + ex.Message);
            plain = "";
            return false;
        }
    }
}
