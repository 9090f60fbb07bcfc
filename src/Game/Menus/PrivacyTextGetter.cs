using System.Collections;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Cipher;

namespace Shiftbot.Game.Menus;

public sealed class PrivacyTextGetter : Component
{
    public static string privacy_Content = "";

    public string filePath = "";
    public string imagePath = "";
    public SceneObject? G_loadingsplash;
    public Sprite? tempaddsprite;

    public void onloadprivacycontent()
    {
        AGameUtils.EnsureLoaded(World);
        filePath = PackagedFiles.Path(World, "UserContent.txt");
        imagePath = PackagedFiles.Path(World, "UserSplash.jpg");
        if (World.Platform.IsPhone)
        {
            StartSequence(FetchPrivacyText(filePath));
            return;
        }
        try
        {
            privacy_Content = TextCipher.Decipher(LocalFiles.ReadAllText(filePath), AGameUtils.Of(World).Cipher_Passwords);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or TextCipherException)
        {
            Log.Error(ex.Message);
            return;
        }
        imagePath = "file:///" + imagePath;
        StartSequence(PackagedImageLoad.Run(World, imagePath, G_loadingsplash, sprite => tempaddsprite = sprite));
    }

    private IEnumerator FetchPrivacyText(string location)
    {
        var request = World.Web.Get(location, WebResultKind.Text);
        yield return new WaitUntilDone(request);
        if (request.Error != null)
        {
            Log.Debug("filenotfound");
            yield break;
        }
        try
        {
            privacy_Content = TextCipher.Decipher(request.Text, AGameUtils.Of(World).Cipher_Passwords);
        }
        catch (TextCipherException ex)
        {
            Log.Error("Privacy text not deciphered: " + ex.Message);
        }
    }

    public static void ResetStatics() => privacy_Content = "";
}
