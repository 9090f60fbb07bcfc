using System.Collections;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Cipher;

namespace Shiftbot.Game.Menus;

public sealed class Privacy_PolicyUIText : Component
{
    public static string result = "";
    public static bool check;

    public List<UiText> privacyUI = new();
    public string filePath = "";

    protected override void OnStart()
    {
        if (World.Scenes.ActiveIndex == 0)
        {
            if (check || World.Keys.GetInt(AdsConsentFirstController.ConsentKey, 0) != 0) return;
            check = true;
            onloadprivacycontent();
        }
        else if (check)
        {
            loadtext_to_ui();
        }
        else
        {
            check = true;
            onloadprivacycontent();
        }
    }

    public void onloadprivacycontent()
    {
        AGameUtils.EnsureLoaded(World);
        filePath = PackagedFiles.Path(World, "UserContent.txt");
        if (World.Platform.IsPhone)
        {
            StartSequence(FetchPrivacyText(filePath));
            return;
        }
        string text;
        try
        {
            text = LocalFiles.ReadAllText(filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex.Message);
            return;
        }
        result = text;
        TakeDeciphered();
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
        result = request.Text;
        TakeDeciphered();
    }

    private void TakeDeciphered()
    {
        try
        {
            result = TextCipher.Decipher(result, AGameUtils.Of(World).Cipher_Passwords);
        }
        catch (TextCipherException ex)
        {
            Log.Error("Privacy text not deciphered: " + ex.Message);
            return;
        }
        loadtext_to_ui();
    }

    public void loadtext_to_ui()
    {
        foreach (var text in privacyUI)
            if (text != null) text.Text = result;
    }

    public void PrivacyEnd() => Log.Debug("PrivacyEnd");

    public void OnPrivacyClick() { }

    public static void ResetStatics()
    {
        result = "";
        check = false;
    }
}
