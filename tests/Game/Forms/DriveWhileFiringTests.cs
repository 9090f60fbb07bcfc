/*
 * Holds the throttle of a car or bike in the first city, fires rockets and checks that firing
 * neither brakes nor slows it. IntoVehicle loads the city and shifts form, and Speed reads
 * whichever controller came back. The keys come from the settings, so the same steps serve default
 * and rebound keys.
 */
using Shiftbot.Engine;
using Shiftbot.Game.City;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Settings;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Tests;

public class DriveWhileFiringTests
{
    /// <summary>
    /// Waits on conditions rather than fixed times: the form key is tapped only once the HUD
    /// exists, and the controller is taken only when the new form is both current and active.
    /// </summary>
    private static ArcadeVehicle IntoVehicle(TestWorld t, string form)
    {
        GlobalScripts.Of(t.World).CurrLevelIndex = 0;
        t.LoadScene(CityScene.BuildCityOne, CityScene.CityOne);
        var controller = t.World.FindWithTag("controls")!.Get<RoboTransformControler>()!;
        Assert.True(t.StepUntil(() => t.World.Find("HUD/GameControls") != null, 20f), "play starts");
        t.Tap(ControlBindings.Form(form).Key);
        Assert.True(t.StepUntil(() => controller.current_obj?.Name == form && controller.current_obj.ActiveInHierarchy, 15f), "the form appears");
        t.Seconds(1f);
        return controller.current_obj!.Get<ArcadeVehicle>()!;
    }

    /// <summary>
    /// A vehicle that is not a CarController is cast to BikeController, so a third kind would throw
    /// here.
    /// </summary>
    private static float Speed(ArcadeVehicle v) => v is CarController c ? c.Speed : ((BikeController)v).CurrentSpeed;

    [Theory]
    [InlineData("car", false)]
    [InlineData("bike", false)]
    [InlineData("car", true)]
    public void HoldingThrottleAndFireKeepsTheVehicleAtSpeedWhileRocketsFly(string form, bool rebound)
    {
        using var t = new TestWorld();
        var settings = GameSettings.Of(t.World);
        if (rebound)
        {
            Assert.Null(settings.RebindKey(ControlBindings.Forward, Key.I));
            Assert.Null(settings.RebindKey(ControlBindings.Weapon, Key.G));
        }
        var controls = settings.Controls;
        var v = IntoVehicle(t, form);
        var input = t.World.Input;
        input.InjectKey(controls[ControlBindings.Forward].Key, true);
        t.Seconds(1f);
        float cruising = Speed(v);
        Assert.True(cruising > 8f, $"the {form} drives ({cruising})");

        input.InjectKey(controls[ControlBindings.Weapon].Key, true);
        for (int i = 0; i < 3; i++)
        {
            t.Tap(ControlBindings.Rocket.Key);
            t.Seconds(0.3f);
        }
        Assert.False(v.LastInput.Handbrake);
        Assert.True(v.LastInput.Throttle > 0.99f);
        Assert.True(Speed(v) > cruising + 3f, $"the {form} keeps speeding up while firing: {Speed(v)} after {cruising}");
        Assert.True(t.World.SoundHistory.CountOf("rocket") >= 1, "the rockets fired");

        // Throttle and fire are still held here, so only this key can account for the handbrake.
        input.InjectKey(controls[ControlBindings.Handbrake].Key, true);
        t.Seconds(0.2f);
        Assert.True(v.LastInput.Handbrake, "the handbrake has its own key");
    }
}
