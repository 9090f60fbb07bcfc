using Shiftbot.ConfigServer;
using Shiftbot.Game.Menus;
using Shiftbot.Kits.Cipher;
using Shiftbot.Tools.Imaging;

namespace Shiftbot.Tools;

/// <summary>
/// Regenerates the packaged ad data, the packaged images and the configuration server's files.
/// Images come out byte for byte the same on every run; an enciphered file is rewritten only when
/// its plain text changed (enciphering draws a fresh salt each time).
/// </summary>
public sealed class AssetMaker(string repositoryRoot, string passPhrase, TextWriter output)
{
    public string AssetsFolder => Path.Combine(repositoryRoot, "assets");
    public string PackagedFolder => Path.Combine(AssetsFolder, ConsentLayout.GameIdPrefix.TrimEnd('/'));
    public string ServerFolder => Path.Combine(AssetsFolder, "server");

    /// <summary>The application icon at <paramref name="size"/> px (one of <see cref="Artwork.AppIconSizes"/>): the window's icon (256) and the desktop's.</summary>
    public string AppIconPath(int size) => Path.Combine(AssetsFolder, AppIconFile(size));

    /// <summary>The application icon as vectors, for desktops that scale it.</summary>
    public string AppIconSvgPath => Path.Combine(AssetsFolder, "icons", "scalable", "shiftbot.svg");

    /// <summary>Where the application icon of <paramref name="size"/> px lies under assets/ (and data/).</summary>
    public static string AppIconFile(int size) => Path.Combine("icons", $"{size}x{size}", "shiftbot.png");

    public int Written { get; private set; }
    public int Unchanged { get; private set; }

    public void MakeAll()
    {
        int port = ConfigServer.ConfigServer.DefaultPort;
        Enciphered(Path.Combine(PackagedFolder, "UserDetails.xml"), AdDocuments.Local(port));
        Enciphered(Path.Combine(PackagedFolder, "LoadText.txt"), PackagedTexts.LoadingTipsText);
        // Other platforms read the loading tips from the packaged folder itself.
        Enciphered(Path.Combine(AssetsFolder, "LoadText.txt"), PackagedTexts.LoadingTipsText);
        Enciphered(Path.Combine(PackagedFolder, "UserContent.txt"), PackagedTexts.PrivacyNotice);

        Binary(Path.Combine(PackagedFolder, "Disclaimer.png"), ImageEncoders.Png(Artwork.Disclaimer()));
        Binary(Path.Combine(PackagedFolder, "UserSplash.jpg"), ImageEncoders.Jpeg(Artwork.Splash(), 91));
        Binary(Path.Combine(PackagedFolder, "ConsentS1.jpg"), ImageEncoders.Jpeg(Artwork.ConsentPage(ticked: false), 92));
        Binary(Path.Combine(PackagedFolder, "ConsentS2.jpg"), ImageEncoders.Jpeg(Artwork.ConsentPage(ticked: true), 92));

        foreach (int size in Artwork.AppIconSizes)
            Binary(AppIconPath(size), ImageEncoders.Png(Artwork.AppIcon(size)));
        Binary(AppIconSvgPath, System.Text.Encoding.UTF8.GetBytes(Artwork.AppIconSvg()));

        Enciphered(Path.Combine(ServerFolder, AdDocuments.AccountPath), AdDocuments.Account(port));
        Enciphered(Path.Combine(ServerFolder, AdDocuments.GlobalPath), AdDocuments.Global(port));
        foreach (var app in PromotedApps.All)
            Binary(Path.Combine(ServerFolder, AdDocuments.IconFolder, app.Package + ".png"), ImageEncoders.Png(Artwork.Icon(app)));
        output.WriteLine($"make-assets: {Written} written, {Unchanged} unchanged");
    }

    private void Enciphered(string path, string plain)
    {
        if (File.Exists(path))
        {
            try
            {
                if (TextCipher.Decipher(File.ReadAllText(path), passPhrase) == plain) { Unchanged++; return; }
            }
            catch (TextCipherException) { }
        }
        Write(path, System.Text.Encoding.ASCII.GetBytes(TextCipher.Encipher(plain, passPhrase) + "\n"));
    }

    private void Binary(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) { Unchanged++; return; }
        Write(path, bytes);
    }

    private void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Written++;
        output.WriteLine("  wrote " + Path.GetRelativePath(repositoryRoot, path));
    }
}
