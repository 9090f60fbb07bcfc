using System.Text;
using Shiftbot.Game.Menus;

namespace Shiftbot.Tools;

/// <summary>The three configuration documents: packaged, account and global.</summary>
public static class AdDocuments
{
    public const string AccountPath = "shiftbot/AGlobal.xml";
    public const string GlobalPath = "shiftbot/Global.xml";
    public const string IconFolder = "icons";

    public static string BaseUrl(int port) => $"http://127.0.0.1:{port}/";

    public static string IconUrl(int port, PromotedApp app) => $"{BaseUrl(port)}{IconFolder}/{app.Package}.png";

    /// <summary>The packaged document: four apps, the developer name and both server addresses.</summary>
    public static string Local(int port) => Document(port, PromotedApps.All.Take(4).ToList(), withAddresses: true);

    /// <summary>The account document: only the apps.</summary>
    public static string Account(int port) => Document(port, PromotedApps.All.ToList(), withAddresses: false);

    /// <summary>The global document: every app, the developer name and both addresses.</summary>
    public static string Global(int port) => Document(port, PromotedApps.All.ToList(), withAddresses: true);

    private static string Document(int port, IReadOnlyList<PromotedApp> apps, bool withAddresses)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<PlexoConfig>\n  <IDs NativePopupCount=\"").Append(apps.Count).Append('"');
        for (int i = 0; i < apps.Count; i++)
            sb.Append("\n       Package").Append(i + 1).Append("=\"").Append(IconUrl(port, apps[i])).Append('"');
        if (withAddresses)
        {
            sb.Append("\n       DN=\"").Append(PromotedApps.DeveloperName).Append('"');
            sb.Append("\n       UR=\"").Append(BaseUrl(port)).Append(GlobalPath).Append('"');
            sb.Append("\n       AUR=\"").Append(BaseUrl(port)).Append(AccountPath).Append('"');
        }
        sb.Append(" />\n</PlexoConfig>\n");
        return sb.ToString();
    }

    /// <summary>The product the documents belong to (for the tool's messages).</summary>
    public static string Product => ConsentLayout.GameIdPrefix.TrimEnd('/');
}
