/*
 * Writes a feedback mail as a mailto: link and hands it to the injected link opener, which decides
 * whether it is opened.
 */
using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>Feedback mail on the desktop: a mailto: link, every part URL-encoded, handed to the link opener.</summary>
public sealed class DesktopMailComposer : IMailComposer
{
    private readonly ILinkOpener _links;

    public DesktopMailComposer(ILinkOpener links) => _links = links;

    public void SendEmail(string productName, string packageName, string version, string recipient) =>
        _links.Open(BuildLink(productName, packageName, version, recipient));

    public static string BuildLink(string productName, string packageName, string version, string recipient)
    {
        string subject = $"{productName} {version} feedback".Trim();
        string body = $"Product: {productName}\nPackage: {packageName}\nVersion: {version}\n\n";
        string to = Uri.EscapeDataString(recipient ?? "").Replace("%40", "@", StringComparison.Ordinal);
        return "mailto:" + to + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);
    }
}
