using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>
/// Where the consent page images draw their tick box and OK button, in image pixels of the
/// 1280×720 page; the consent scene places its buttons over the same spots.
/// </summary>
public static class ConsentLayout
{
    public const int PageWidth = 1280;
    public const int PageHeight = 720;

    /// <summary>The per-app folder of the packaged files ("GameId").</summary>
    public const string GameIdPrefix = "shiftbot/";

    public static readonly UiRect TickBox = new(150, 500, 60, 60);
    public static readonly UiRect OkButton = new(520, 596, 240, 76);

    /// <summary>The card the page images draw, its shadow included; the privacy button stays clear of it.</summary>
    public static readonly UiRect Card = new(80, 36, 1120, 646);
}
