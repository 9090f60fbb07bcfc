/*
 * Keeps the wording of the loading tips and the privacy notice as ordinary source text. No
 * enciphering happens here: readers of these members get plain text. The tips are a list that is
 * joined on demand, while the notice is a single constant. Both break lines with \n alone, so the
 * text does not vary with the platform's line ending.
 */
namespace Shiftbot.Tools;

/// <summary>The plain texts that ship enciphered: loading tips and the privacy notice.</summary>
public static class PackagedTexts
{
    /// <summary>
    /// The order here is the order in the joined text. Each tip has to stay on one line, because a
    /// newline inside it could not be told from the separator.
    /// </summary>
    public static readonly IReadOnlyList<string> LoadingTips =
    [
        "Tip: press the transform button in mid-air to land as a plane.",
        "Tip: the helicopter hovers - line up your rockets before you fire.",
        "Tip: the motorbike is the fastest way through narrow streets.",
        "Tip: every shot refreshes the hit counter six seconds later.",
        "Tip: win the fifth mission to open the second mode.",
        "Tip: the car form shrugs off traffic that the robot would not.",
        "Tip: pause any time - the city waits for you.",
        "Tip: watch the clock; a mission ends when the countdown does.",
    ];

    /// <summary>
    /// Joined anew on each read. The newline only separates, so eight tips give seven newlines and
    /// none at the end.
    /// </summary>
    public static string LoadingTipsText => string.Join("\n", LoadingTips);

    /// <summary>
    /// The compiler joins the pieces into one constant and copies it into any assembly that uses
    /// it, so such assemblies must be rebuilt after an edit. Each paragraph is a single long line,
    /// which leaves wrapping to whatever displays it, and an empty line divides the blocks. Unlike
    /// the joined tips, the notice ends with a newline. It tells players what is stored and sent,
    /// so a change in that behaviour needs a matching change here.
    /// </summary>
    public const string PrivacyNotice =
        "SHIFTBOT PRIVACY NOTICE\n" +
        "\n" +
        "Last updated: 1 March 2026\n" +
        "\n" +
        "This notice explains what information Shiftbot (\"the game\", \"we\") handles when you play, why, and the choices you have.\n" +
        "\n" +
        "1. WHAT WE STORE ON YOUR DEVICE\n" +
        "The game keeps your progress (which modes and missions are open), your answer to the advertising consent question and a few settings in a file on your device. It also keeps the icons of our other games so that they do not have to be downloaded again. None of this leaves your device.\n" +
        "\n" +
        "2. ADVERTISING\n" +
        "The game is free to play and shows advertisements: banners, full-screen advertisements and icons of our other games. With your consent, our advertising partners may use an advertising identifier of your device and information about your use of the game to show advertisements that suit your interests (personalised advertisements) and to measure them. Without your consent you still see advertisements, but they are not based on your interests.\n" +
        "\n" +
        "3. ANALYTICS\n" +
        "We count anonymous game events, such as a mission started, won or lost, to find out which missions are too hard or too easy. These events carry no name, e-mail address or contact list.\n" +
        "\n" +
        "4. CONFIGURATION DOWNLOADS\n" +
        "At start the game downloads a small configuration document that lists our other games, and their icons. The request carries nothing about you beyond what any web request carries (such as your network address).\n" +
        "\n" +
        "5. YOUR CHOICES\n" +
        "You can withdraw your consent to personalised advertisements at any time from the settings of the game; the consent page is then shown again at the next start. You can also reset the advertising identifier in the settings of your device, or remove the game and all data it stored.\n" +
        "\n" +
        "6. CHILDREN\n" +
        "The game is not directed at children under 13, and we do not knowingly collect personal information from them.\n" +
        "\n" +
        "7. CHANGES AND CONTACT\n" +
        "If we change this notice, the new version is shipped with an update of the game. Questions about privacy: feedback@shiftbot.example.\n";
}
