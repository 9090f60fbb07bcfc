/*
 * Loads the privacy text once per world and copies it into the listed UI texts. OnStart decides
 * between loading and showing what is already held; loading goes through TakeDeciphered, which
 * fills the texts. The result and the check flag are shared by all instances and outlive scene
 * loads, so a later scene can show the text without reading it again.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Menus;

public sealed class Privacy_PolicyUIText : Component
{
    /// <summary>The state the instances of this component share in one world, kept across scene loads.</summary>
    public sealed class Shared
    {
        public string result = "";

        /// <summary>
        /// Set when a load is started, not when it succeeds.
        /// </summary>
        public bool check;
    }

    /// <summary>The shared state of <paramref name="world"/>, made on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    private Shared State => Of(World);

    public List<UiText> privacyUI = new();
    public string filePath = "";

    protected override void OnStart()
    {
        if (World.Scenes.ActiveIndex == 0)
        {
            // With consent already given, the flag stays false here, so an instance in a later
            // scene does the loading.
            if (State.check || AdConsent.Given(World)) return;
            State.check = true;
            onloadprivacycontent();
        }
        else if (State.check)
        {
            loadtext_to_ui();
        }
        else
        {
            State.check = true;
            onloadprivacycontent();
        }
    }

    public void onloadprivacycontent()
    {
        AGameUtils.EnsureLoaded(World);
        filePath = PackagedFiles.Path(World, "UserContent.txt");
        if (World.Platform.IsPhone)
        {
            StartSequence(PackagedPrivacyText.Fetch(World, filePath, fetched =>
            {
                // The result briefly holds the enciphered text; TakeDeciphered reads it from there
                // and replaces it with the plain text.
                State.result = fetched;
                TakeDeciphered();
            }));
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
        State.result = text;
        TakeDeciphered();
    }

    private void TakeDeciphered()
    {
        if (!PackagedPrivacyText.TryDecipher(World, State.result, out var plain)) return;
        State.result = plain;
        loadtext_to_ui();
    }

    public void loadtext_to_ui()
    {
        foreach (var text in privacyUI)
            if (text != null) text.Text = State.result;
    }

    public void PrivacyEnd() => Log.Debug("PrivacyEnd");

    public void OnPrivacyClick() { }

}
