namespace Shiftbot.Engine;

/// <summary>
/// Marks a UI element whose look, with everything under it, changes rarely (labels, buttons,
/// panels, a clock). The renderer may keep its picture and draw that until something in it
/// changes; parts that change every frame are drawn as usual.
/// </summary>
public sealed class UiCache : Component
{
}
