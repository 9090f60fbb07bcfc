using Shiftbot.Engine;
using Shiftbot.Kits.Joystick;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Settings;

/// <summary>Hands the player's current bindings to the car, the bike and the movement stick, again after every rebinding.</summary>
public sealed class VehicleBindings : Component
{
    public List<ArcadeVehicle> Vehicles { get; } = new();
    public VirtualJoystick? Stick { get; set; }

    private int _version = -1;

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        if (GameSettings.Of(World).Controls.Version != _version) Apply();
    }

    private void Apply()
    {
        var controls = GameSettings.Of(World).Controls;
        _version = controls.Version;
        foreach (var v in Vehicles) v.Bindings = controls.Driving;
        if (Stick != null) Stick.Keys = controls.Stick;
    }
}
