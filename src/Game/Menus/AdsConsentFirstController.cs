/*
 * Runs the first scene, from the consent page or straight from the splash to the main menu.
 * Without stored consent, OnStart loads the page images and waits for the OK button, which stores
 * consent and starts WaitForMainMenu; with it, that sequence starts at once and the player may cut
 * it short. Both ways end by loading scene 1.
 */
using System.Collections;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Services;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Menus;

public sealed class AdsConsentFirstController : Component
{
    public const string ConsentKey = AdConsent.Key;

    public SceneObject? consentad_untickpanel;
    public SceneObject? consenttad_tickpanel;
    public SceneObject? UserSplash;
    public string imagePath1 = "";
    public string imagePath2 = "";

    public const float SplashSeconds = 8f;

    // From the second start on the splash gives way to Enter, Esc, a click or pad A.
    private bool _skippable;
    private bool _skipped;
    private double _splashEnds;

    protected override void OnStart()
    {
        if (!AdConsent.Given(World))
        {
            imagePath2 = PackagedFiles.RequestLocation(World, "UserSplash.jpg");
            StartSequence(PackagedImageLoad.Run(World, imagePath2, UserSplash));

            UserSplash?.SetActive(false);
            imagePath1 = PackagedFiles.RequestLocation(World, "ConsentS1.jpg");
            StartSequence(PackagedImageLoad.Run(World, imagePath1, consentad_untickpanel, _ =>
            {
                // Checked again when the image has loaded, since consent may have been stored
                // meanwhile and the page must not open over the splash.
                if (!AdConsent.Given(World)) consentad_untickpanel?.SetActive(true);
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
            _skippable = true;
        }
    }

    protected override void OnUpdate()
    {
        if (!_skippable || _skipped) return;
        var input = World.Input;
        bool confirm = GameSettings.Of(World).Controls[ControlBindings.Confirm].Input.WentDown(input);
        // A press on a UI element is left to that element and does not skip.
        if (confirm || input.BackWentDown || (input.PointerWentDown && !input.PointerOverUi)) SkipSplash();
    }

    /// <summary>
    /// The main menu at once. The ad SDK's start-up that the splash runs goes on across the load, as long
    /// as it would have run under the splash, so its downloads, analytics and log are the same.
    /// </summary>
    public void SkipSplash()
    {
        // Stops OnUpdate from asking for the skip again while the component lives on.
        _skipped = true;
        var sdk = World.FindObjectOfType<Verdantlocal>();
        if (sdk != null)
        {
            World.SurviveSceneLoads(sdk.SceneObject);
            // Keeps the object for the rest of the splash time: skipped after 3 of the 8 seconds,
            // it lives 5 more. The lower bound of 0 covers an end time already past.
            World.Destroy(sdk.SceneObject, (float)Math.Max(0, _splashEnds - World.Time.Time));
        }
        // Ends the waiting WaitForMainMenu too, which would otherwise load scene 1 a second time.
        StopAllSequences();
        World.Scenes.Load(1);
    }

    public void On_tickbutton() => consenttad_tickpanel?.SetActive(true);

    public void On_Untickbutton() => consenttad_tickpanel?.SetActive(false);

    public void On_consentokbutton()
    {
        UserSplash?.SetActive(true);
        consentad_untickpanel?.SetActive(false);
        consenttad_tickpanel?.SetActive(false);
        AdConsent.Store(World, true);
        StartSequence(WaitForMainMenu());
    }

    public void On_withdraw() => AdConsent.Store(World, false);

    public void On_consentokMainbutton() => AdConsent.Store(World, true);

    public IEnumerator WaitForMainMenu()
    {
        ShowSplashAndBanner();
        // Noted before the wait, because SkipSplash works out the remaining time from it.
        _splashEnds = World.Time.Time + SplashSeconds;
        yield return new WaitSeconds(SplashSeconds);
        World.Scenes.Load(1);
    }

    private void ShowSplashAndBanner()
    {
        // A missing panel or ad instance throws here and is only logged, so WaitForMainMenu goes
        // on to the menu; the steps after the failing one are left out.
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
