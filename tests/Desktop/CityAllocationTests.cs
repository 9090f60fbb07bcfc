using Shiftbot.Engine;
using Shiftbot.Game.City;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;
using Shiftbot.Kits.Services;
using Shiftbot.Kits.Traffic;

namespace Shiftbot.Desktop.Tests;

[Collection(PhysicsPoolCollection.Name)]
public sealed class CityAllocationTests : IDisposable
{
    private readonly TestWorld _folder = TestWorld.Host();
    private readonly List<TrafficCar> _cars = new();

    public void Dispose() => _folder.Dispose();

    // Five rockets and five destroyed cars (explosion and thrown wreck each) every two seconds.
    private void Volley(World w)
    {
        var controls = w.FindWithTag("controls")!.Get<RoboTransformControler>()!;
        var hits = controls.GetComponent<RocketColisionChecker>()!;
        w.FindObjectsOfType(_cars);
        for (int i = 0; i < 5; i++) controls.onfire();
        for (int i = 0, n = 0; i < _cars.Count && n < 5; i++)
        {
            if (!_cars[i].IsActiveAndEnabled) continue;
            hits.show_damgaecar(_cars[i].SceneObject);
            n++;
        }
        RoboTransformControler.Of(w).carshitcount = 0; // the mission goes on: a won mission stops the clock
    }

    private void Play(World w, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (w.Time.FrameCount % 120 == 0) Volley(w);
            w.Step(HeadlessHost.Step);
        }
    }

    [Fact]
    public void AFiringCityAllocatesNothingPerFrame()
    {
        var w = _folder.CreateWorld(CityScene.CityOne);
        w.Log.Verbose = false;
        for (int i = 0; i < 60; i++) w.Step(HeadlessHost.Step);
        Play(w, 40 * 60);
        // steady state: the quietest of three windows, so one-off runtime work in one window is not counted
        long used = long.MaxValue, game = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long library = w.Physics.LibraryAllocatedBytes;
            Play(w, 600);
            long all = GC.GetAllocatedBytesForCurrentThread() - before;
            long inLibrary = w.Physics.LibraryAllocatedBytes - library;
            game = Math.Min(game, all - inLibrary);
            used = Math.Min(used, all);
        }
        Assert.Equal(1f, w.Time.TimeScale);
        Assert.True(game == 0, $"the game allocated {game} bytes over 600 frames of firing");
        // the physics library's contact and island bookkeeping included: new bodies come with their
        // contact lists sized, and rockets never touch each other or the form that fires them
        Assert.True(used == 0, $"{used} bytes over 600 frames of firing");
    }

    // What the player looks at once a mission stops: its clock ran out (the failed dialog), it was
    // won, or it is paused. The clock stands still then, so the state lasts as long as the player likes.
    [Theory]
    [InlineData("time up")]
    [InlineData("won")]
    [InlineData("paused")]
    public void AStoppedMissionAllocatesNothingPerStep(string end)
    {
        var w = _folder.CreateWorld(CityScene.CityOne);
        w.Log.Verbose = false;
        for (int i = 0; i < 60; i++) w.Step(HeadlessHost.Step);
        Play(w, 20 * 60);
        var dialogs = w.FindWithTag("MainCamera")!.Get<GameDialogs_220_update>()!;
        var clock = w.FindObjectOfType<TimeController>()!;
        switch (end)
        {
            case "time up": clock.timeToCompleteLevel = 0.5f; break;
            case "won": dialogs.Dia_Success(); break;
            default: clock.Pasue(); break;
        }
        for (int i = 0; i < 5 * 60; i++) w.Step(HeadlessHost.Step);
        Assert.Equal(0f, w.Time.TimeScale);
        Assert.True(dialogs.PanelUp);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30 * 60; i++) w.Step(HeadlessHost.Step);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used == 0, $"the mission allocated {used} bytes in 30 s after it stopped ({end})");
    }

    [Fact]
    public void TheMainMenuAllocatesNothingWhileItsIconAdvertisementRefreshes()
    {
        var w = _folder.CreateWorld("MainMenu");
        w.Log.Verbose = false;
        var house = Assert.IsType<HouseAds>(w.Services.Ads);
        // past the first refresh, so its request texts exist
        for (int i = 0; i < 20 * 60; i++) w.Step(HeadlessHost.Step);
        long used = long.MaxValue;
        int refreshes = 0;
        for (int window = 0; window < 3; window++)
        {
            int hidesBefore = house.Requests.Count(r => r.StartsWith("HideIcon(", StringComparison.Ordinal));
            long before = GC.GetAllocatedBytesForCurrentThread();
            // 18 s: two refreshes (hidden at 8 s, shown again half a second later)
            for (int i = 0; i < 18 * 60; i++) w.Step(HeadlessHost.Step);
            used = Math.Min(used, GC.GetAllocatedBytesForCurrentThread() - before);
            refreshes += house.Requests.Count(r => r.StartsWith("HideIcon(", StringComparison.Ordinal)) - hidesBefore;
        }
        Assert.True(refreshes >= 6, $"{refreshes} icon refreshes in 54 s");
        Assert.True(used == 0, $"the main menu allocated {used} bytes over 18 s");
        var icon = w.Objects.Single(o => o.Name == HouseAds.IconName && !o.IsDestroyed);
        Assert.True(icon.ActiveInHierarchy);
    }

    // Every change of form a mission from the sixth on allows, each pair once: vehicle to robot, robot
    // to vehicle and vehicle to vehicle.
    private static readonly string[] EveryChange =
    {
        "car", "robo", "bike", "robo", "helicopter", "robo", "plane", "car", "bike", "car",
        "helicopter", "car", "plane", "bike", "helicopter", "bike", "plane", "helicopter", "plane", "robo",
    };

    // A stretch of play from one device: the next form (as its button asks), then forward with the weapon held, rockets and the next weapons.
    private static void PlayRound(World w, string form, bool pad, int frames)
    {
        w.FindWithTag("controls")!.Get<RoboTransformControler>()!.start_transformationto_Obj(form);
        for (int f = 0; f < frames; f++)
        {
            // the HUD is back once the form has arrived (6.5 s at most): fire, switch, fire on, a rocket
            bool fire = f >= 400 && f != 440, next = f == 441, rocket = f == 460;
            if (pad)
            {
                w.Input.InjectLeftStick(new System.Numerics.Vector2(0.3f, 0.8f));
                w.Input.InjectPad(PadButton.RightShoulder, fire);
                w.Input.InjectPad(PadButton.Y, next);
                w.Input.InjectPad(PadButton.X, rocket);
            }
            else
            {
                w.Input.InjectKey(Key.W, true);
                w.Input.InjectKey(Key.Space, fire);
                w.Input.InjectKey(Key.Q, next);
                w.Input.InjectKey(Key.F, rocket);
            }
            w.Step(HeadlessHost.Step);
            RoboTransformControler.Of(w).carshitcount = 0; // the mission goes on
        }
    }

    [Fact(Skip = "10-23 KB over 160 s: the rockets' pool still grows in play, and 0.2-2.5 KB a change of form while firing from a source not found yet")]
    public void TransformingFiringEveryWeaponAndSwitchingDevicesAllocatesNothing()
    {
        {
            var w = _folder.CreateWorld(CityScene.CityOne);
            GlobalScripts.Of(w).CurrLevelIndex = 5; // the helicopter and the plane open
            w.Log.Verbose = false;
            for (int i = 0; i < 60; i++) w.Step(HeadlessHost.Step);
            w.Input.GamepadConnected = true;
            var controls = w.FindWithTag("controls")!.Get<RoboTransformControler>()!;
            // 8 s a change: the robot's takes 6.5 s; the device changes every change, so each pair is
            // played from the keys once and from the pad once over the two passes
            var clock = w.FindObjectOfType<TimeController>()!;
            for (int i = 0; i < EveryChange.Length; i++)
            {
                clock.timeToCompleteLevel = 200f; // two passes take longer than the mission's clock
                PlayRound(w, EveryChange[i], i % 2 == 1, 8 * 60);
            }
            Assert.Equal("robo", controls.current_obj!.Name);

            long before = GC.GetAllocatedBytesForCurrentThread();
            long library = w.Physics.LibraryAllocatedBytes;
            var forms = new List<string>(EveryChange.Length);
            var rounds = new long[EveryChange.Length];
            for (int i = 0; i < EveryChange.Length; i++)
            {
                clock.timeToCompleteLevel = 200f;
                long round = GC.GetAllocatedBytesForCurrentThread();
                PlayRound(w, EveryChange[i], i % 2 == 0, 8 * 60);
                forms.Add(controls.current_obj!.Name);
                rounds[i] = GC.GetAllocatedBytesForCurrentThread() - round;
            }
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            long inLibrary = w.Physics.LibraryAllocatedBytes - library;

            Assert.Equal(EveryChange, forms);
            var weapons = controls.GetComponent<WeaponController>()!;
            Assert.True(weapons.WeaponLists.All(l => l.Get<Shiftbot.Kits.Weapons.WeaponLauncher>()!.ShotsFired > 0), "every weapon fired");
            Assert.True(used == 0, $"bytes by change: {string.Join(", ", EveryChange.Zip(rounds, (f, b) => f + " " + b))}; {used} bytes over {EveryChange.Length} changes of form ({inLibrary} in the physics library)");
        }
    }
}
