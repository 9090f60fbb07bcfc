using System.Collections;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Services;
namespace Shiftbot.Game.Menus;

public sealed class AdsConsentFirstController : Component
{
    public const string ConsentKey = AdConsent.Key;

    public SceneObject? consentad_untickpanel;
    public SceneObject? consenttad_tickpanel;
    public SceneObject? UserSplash;
    public string imagePath1 = "";
    public string imagePath2 = "";

    protected override void OnStart()
    {
        if (World.Keys.GetInt(ConsentKey, 0) == 0)
        {
            imagePath2 = PackagedFiles.RequestLocation(World, "UserSplash.jpg");
            StartSequence(PackagedImageLoad.Run(World, imagePath2, UserSplash));

            UserSplash?.SetActive(false);
            imagePath1 = PackagedFiles.RequestLocation(World, "ConsentS1.jpg");
            StartSequence(PackagedImageLoad.Run(World, imagePath1, consentad_untickpanel, _ =>
            {
                if (World.Keys.GetInt(ConsentKey, 0) == 0) consentad_untickpanel?.SetActive(true);
            }));

            imagePath2 = PackagedFiles.RequestLocation(World, "ConsentS2.jpg");
            StartSequence(PackagedImageLoad.Run(World, imagePath2, consenttad_tickpanel));
        }
        else
        {
            consentad_untickpanel?.SetActive(false);
            imagePath2 = PackagedFiles.RequestLocation(World, "UserSplash.jpg");
            StartSequence(PackagedImageLoad.Run(World, imagePath2, UserSplash));
            StartSequence(WaitForMainMenu());
        }
    }

    public void On_tickbutton() => consenttad_tickpanel?.SetActive(true);

    public void On_Untickbutton() => consenttad_tickpanel?.SetActive(false);

    public void On_consentokbutton()
    {
        UserSplash?.SetActive(true);
        consentad_untickpanel?.SetActive(false);
        consenttad_tickpanel?.SetActive(false);
        World.Keys.SetInt(ConsentKey, 1);
        StartSequence(WaitForMainMenu());
    }

    public void On_withdraw() => StoreConsent(World, false);

    public void On_consentokMainbutton() => StoreConsent(World, true);

    /// <summary>What the withdraw and confirm buttons of other screens store; it takes effect at the next start.</summary>
    public static void StoreConsent(World world, bool given) => AdConsent.Store(world, given);

    /// <summary>True when the player has confirmed the consent page and not withdrawn since.</summary>
    public static bool ConsentGiven(World world) => AdConsent.Given(world);

    public IEnumerator WaitForMainMenu()
    {
        ShowSplashAndBanner();
        yield return new WaitSeconds(8f);
        World.Scenes.Load(1);
    }

    private void ShowSplashAndBanner()
    {
        try
        {
            UserSplash!.SetActive(true);
            consentad_untickpanel!.SetActive(false);
            consenttad_tickpanel!.SetActive(false);
            PlexoAds.Instance(World)!.ShowSmartBanner(0);
        }
        catch (Exception)
        {
            Log.Debug("Pre Splash Screen Fail ShowBigBannerTopLeft");
        }
    }
}
