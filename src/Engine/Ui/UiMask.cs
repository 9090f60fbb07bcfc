namespace Shiftbot.Engine;

/// <summary>Cuts what its element's children draw, and where they can be clicked, to the element's own rectangle (a card whose content slides).</summary>
public sealed class UiMask : Component
{
}
