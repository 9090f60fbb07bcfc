/*
 * Copies the chosen palette from the game settings to the minimap when the component is shown and
 * again whenever the settings raise Changed, listening only between being shown and being hidden
 * or destroyed.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Settings;
using Shiftbot.Kits.Minimap;

namespace Shiftbot.Game.Hud;

/// <summary>Gives the corner map the colours the player chose, at once when the choice changes.</summary>
public sealed class MinimapColours : Component
{
    public MinimapMap? map;

    private Action? _onChange;

    protected override void OnShown()
    {
        _onChange ??= Apply;
        GameSettings.Of(World).Changed += _onChange;
        // Changes made while hidden were not heard, so the palette is read afresh here.
        Apply();
    }

    protected override void OnHidden() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_onChange != null) GameSettings.Of(World).Changed -= _onChange;
    }

    private void Apply()
    {
        if (map != null) map.Palette = GameSettings.Of(World).MinimapColours;
    }
}
