/*
 * Copies the driving and stick bindings to their users at start, and again on the first update
 * after the controls report a change.
 */
using Shiftbot.Engine;
using Shiftbot.Kits.Joystick;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Settings;

/// <summary>Hands the player's current bindings to the car, the bike and the movement stick, again after every rebinding.</summary>
public sealed class VehicleBindings : Component
{
    public List<ArcadeVehicle> Vehicles { get; } = new();
    public VirtualJoystick? Stick { get; set; }

    private bool _stale = true;
    /// <summary>
    /// Kept so that OnDestroyed can remove the very delegate that was added.
    /// </summary>
    private Action? _markStale;

    protected override void OnCreated() => GameSettings.Of(World).Controls.Changed += _markStale = () => _stale = true;

    protected override void OnDestroyed()
    {
        if (_markStale != null) GameSettings.Of(World).Controls.Changed -= _markStale;
    }

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        if (_stale) Apply();
    }

    private void Apply()
    {
        var controls = GameSettings.Of(World).Controls;
        _stale = false;
        // Vehicles or a stick added later get their bindings only at the next Apply.
        foreach (var v in Vehicles) v.Bindings = controls.Driving;
        if (Stick != null) Stick.Keys = controls.Stick;
    }
}
