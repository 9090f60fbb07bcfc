/*
 * Loads the packaged privacy text into state shared per world and, off the phone, also the splash
 * image. The phone fetches the text through a sequence, while other platforms read the file
 * directly and then start a sequence for the image.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Cipher;

namespace Shiftbot.Game.Menus;

public sealed class PrivacyTextGetter : Component
{
    /// <summary>The state the instances of this component share in one world, kept across scene loads.</summary>
    public sealed class Shared
    {
        public string privacy_Content = "";
    }

    /// <summary>The shared state of <paramref name="world"/>, made on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    private Shared State => Of(World);

    public string filePath = "";
    public string imagePath = "";
    public SceneObject? G_loadingsplash;
    public Sprite? tempaddsprite;

    public void onloadprivacycontent()
    {
        // Comes first because both branches decipher with passwords held by AGameUtils.
        AGameUtils.EnsureLoaded(World);
        filePath = PackagedFiles.Path(World, "UserContent.txt");
        imagePath = PackagedFiles.Path(World, "UserSplash.jpg");
        if (World.Platform.IsPhone)
        {
            // The method returns before the fetch ends, so privacy_Content keeps its earlier value
            // until the text has been deciphered.
            StartSequence(PackagedPrivacyText.Fetch(World, filePath, text =>
            {
                if (PackagedPrivacyText.TryDecipher(World, text, out var plain)) State.privacy_Content = plain;
            }));
            return;
        }
        try
        {
            State.privacy_Content = TextCipher.Decipher(LocalFiles.ReadAllText(filePath), AGameUtils.Of(World).Cipher_Passwords);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or TextCipherException)
        {
            // A failed read or decipher leaves privacy_Content unchanged and skips the image.
            Log.Error(ex.Message);
            return;
        }
        imagePath = "file:///" + imagePath;
        StartSequence(PackagedImageLoad.Run(World, imagePath, G_loadingsplash, sprite => tempaddsprite = sprite));
    }
}
