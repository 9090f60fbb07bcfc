/*
 * Drives the car and bike controllers through real input in a stepped world and checks where they
 * end up. Vehicle builds a controllable box vehicle, Hold sets the keys that stay down, and the
 * test world then runs for some seconds of simulated time. Theories fed by Kinds apply the same
 * rule to both controllers, while later tests cover the on-screen pedals, the bike camera and
 * leaning. Each test case gets a new world, which starts without a ground collider until Ground is
 * called.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Kits.Tests;

public sealed class VehicleTests : IDisposable
{
    private readonly TestWorld _w = TestWorld.Kits();

    public void Dispose() => _w.Dispose();

    public static TheoryData<string> Kinds => new() { "car", "bike" };

    // The keys a game hands its vehicles; these tests drive by them.
    private static readonly DriveBindings Keys = new(Bind(Key.W), Bind(Key.S), Bind(Key.A), Bind(Key.D), Bind(Key.Space));

    private static InputBinding Bind(Key key) => new(new[] { key }, Array.Empty<PadButton>());

    /// <summary>A plain box vehicle standing on the street at the origin, facing +Z.</summary>
    private ArcadeVehicle Vehicle(string kind, bool rigidBody = true, Vector3? at = null)
    {
        var obj = _w.World.Create(kind);
        obj.Transform.Position = at ?? new Vector3(0, TestWorld.Street, 0);
        var size = kind == "car" ? new Vector3(2f, 1.5f, 4.4f) : new Vector3(0.8f, 1.4f, 2.2f);
        // The centre is raised by half the height, so the object's position is at wheel level and
        // can be compared directly with the street height.
        obj.Add(new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2, 0) });
        if (rigidBody) obj.Add(new RigidBody());
        ArcadeVehicle v = kind == "car" ? new CarController() : new BikeController();
        // Control and bindings are set before the component is added, so the vehicle can be driven
        // from its first frame.
        v.CanControl = true;
        v.Bindings = Keys;
        return obj.Add(v);
    }

    /// <summary>
    /// The two controllers name their speed differently. Anything that isn't a car is cast to a
    /// bike, so a third kind would throw here.
    /// </summary>
    private static float Speed(ArcadeVehicle v) => v is CarController c ? c.Speed : ((BikeController)v).CurrentSpeed;

    private void Hold(params Key[] keys)
    {
        // Clearing first makes each call replace the held keys instead of adding to them. They
        // then stay down until the next call.
        _w.Input.ClearInjected();
        foreach (var k in keys) _w.Input.InjectKey(k, true);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ThrottleAcceleratesUpToTheTopSpeedOnTheStreet(string kind)
    {
        _w.Ground();
        var v = Vehicle(kind);
        Hold(Key.W);
        _w.Seconds(3f);
        var p = v.Transform.Position;
        Assert.InRange(Speed(v), 15f, v.MaxSpeed);
        // The upper bound is the distance covered in 3 seconds at full speed, which no vehicle
        // starting from rest can exceed.
        Assert.InRange(p.Z, 20f, 3 * v.MaxSpeed);
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(TestWorld.Street, p.Y, 2);
        _w.Seconds(20f); // beyond the ground slab: the street height still holds it
        Assert.InRange(Speed(v), v.MaxSpeed * 0.9f, v.MaxSpeed);
        Assert.Equal(TestWorld.Street, v.Transform.Position.Y, 2);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SteeringTurnsOnlyWhileMovingAndGrowsWithSpeed(string kind)
    {
        _w.Ground();
        var v = Vehicle(kind);
        // Steering alone must not turn a standing vehicle.
        Hold(Key.D);
        _w.Seconds(1f);
        Assert.Equal(0f, v.Transform.EulerAngles.Y, 1);

        Hold(Key.W, Key.D);
        _w.Seconds(0.5f);
        // DeltaAngle makes the heading signed, so a slight left turn reads as -10 and not 350.
        float slow = MathUtil.DeltaAngle(0, v.Transform.EulerAngles.Y);
        _w.Seconds(0.5f);
        // Only the turn made in the second half second. Both windows are equally long, so a larger
        // angle means a higher turning rate.
        float later = MathUtil.DeltaAngle(0, v.Transform.EulerAngles.Y) - slow;
        Assert.True(slow > 0, "turns right");
        Assert.True(later > slow, "turns faster once faster");
        Assert.True(v.Transform.Position.X > 0);

        Hold(Key.W, Key.A);
        _w.Seconds(3f);
        // slow + later is the heading reached before the switch to A, so anything smaller means
        // the vehicle has swung back.
        Assert.True(MathUtil.DeltaAngle(0, v.Transform.EulerAngles.Y) < slow + later, "turns back left");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BrakeStopsThenReverses(string kind)
    {
        _w.Ground();
        var v = Vehicle(kind);
        Hold(Key.W);
        _w.Seconds(2f);
        Hold(Key.S);
        _w.Seconds(0.4f);
        // After 0.4 seconds of braking it must still roll forward, which shows that the brake
        // slows it down rather than stopping it dead.
        Assert.True(Speed(v) > 0 && Speed(v) < 15f);
        _w.Seconds(4f);
        // The same key goes on into reverse, so speed turns negative and is limited by the reverse
        // maximum.
        Assert.InRange(Speed(v), -v.MaxReverseSpeed, -1f);
        Hold(Key.Space);
        _w.Seconds(2f);
        Assert.Equal(0f, Speed(v), 2);
    }

    [Theory]
    [InlineData("car", true)]
    [InlineData("car", false)]
    [InlineData("bike", true)]
    public void FallsOntoTheGroundUnderItAndStaysThere(string kind, bool rigidBody)
    {
        _w.Ground();
        // The roof is well above the street height, so resting at -14 proves that the collider
        // under the vehicle holds it and not the street fallback.
        _w.Box("Roof", new Vector3(50, -24, 0), new Vector3(20, 20, 20)); // top at -14
        var v = Vehicle(kind, rigidBody, new Vector3(0, -20, 0));
        var onRoof = Vehicle(kind, rigidBody, new Vector3(50, -5, 0));
        _w.Seconds(0.5f);
        // Halfway through the fall the height must lie strictly between start and street, which a
        // snap to the floor would fail.
        Assert.True(v.Transform.Position.Y < -20.5f && v.Transform.Position.Y > TestWorld.Street, "falls, not teleported");
        _w.Seconds(3f);
        Assert.Equal(TestWorld.Street, v.Transform.Position.Y, 2);
        Assert.Equal(-14f, onRoof.Transform.Position.Y, 2);
        Assert.True(v.Grounded);
    }

    [Fact]
    public void WithoutAnyColliderTheStreetHeightIsTheFloor()
    {
        // Ground isn't called here, so nothing solid lies below and only the street height can
        // stop the fall.
        var v = Vehicle("car", at: new Vector3(0, -10, 0));
        _w.Seconds(4f);
        Assert.Equal(TestWorld.Street, v.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The thin wall with the long step is the hard case: at 15 units a second a 0.1 second step
    /// covers 1.5 units, over seven times the 0.2 wall, so checking only the end position would
    /// miss it.
    /// </summary>
    [Theory]
    [InlineData("car", 2f, 1f / 60f)]
    [InlineData("car", 0.2f, 1f / 60f)]
    [InlineData("car", 0.2f, 0.1f)]
    [InlineData("bike", 0.2f, 0.1f)]
    public void StopsAgainstAWallWithoutPassingThrough(string kind, float thickness, float dt)
    {
        _w.Ground();
        float front = 40f;
        // Shifting the centre by half the thickness keeps the near face at 40 for every case.
        _w.Box("Wall", new Vector3(0, TestWorld.Street + 5, front + thickness / 2), new Vector3(40, 10, thickness));
        var v = Vehicle(kind);
        float halfLength = v.GetComponent<BoxCollider>()!.Size.Z / 2;
        Hold(Key.W);
        _w.Seconds(8f, dt);
        float z = v.Transform.Position.Z;
        // Compares the nose, not the centre. For the car, half of 4.4 is 2.2, so its position must
        // end between 36.3 and 37.85.
        Assert.InRange(z + halfLength, front - 1.5f, front + 0.05f);
        Assert.Equal(0f, Speed(v), 1);
        Assert.Equal(TestWorld.Street, v.Transform.Position.Y, 2);
    }

    [Fact]
    public void SlidesAlongAWallHitAtAnAngleAndDrivesOverAKerb()
    {
        _w.Ground();
        // Centred 0.15 above the street and 0.3 high, the kerb stands on the street from z = 9 to
        // 11, so a position past 11 is beyond it.
        _w.Box("Kerb", new Vector3(0, TestWorld.Street + 0.15f, 10), new Vector3(40, 0.3f, 2));
        _w.Box("Wall", new Vector3(0, TestWorld.Street + 5, 40), new Vector3(400, 10, 2)); // along X, front at z = 39
        var v = Vehicle("car");
        // At 30 degrees half of the speed points along +X and 0.87 of it at the wall, so motion
        // along the wall remains once the forward part is blocked.
        v.Transform.EulerAngles = new Vector3(0, 30, 0);
        Hold(Key.W);
        _w.Seconds(2f);
        Assert.True(v.Transform.Position.Z > 11f, "over the kerb");
        _w.Seconds(4f);
        var p = v.Transform.Position;
        Assert.True(p.Z < 39f, $"never through the wall {p} {v.Transform.EulerAngles}");
        Assert.True(p.X > 15f, "slid along it");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DoesNothingWhenDisabledOrNotControlled(bool enabled, bool canControl)
    {
        _w.Ground();
        var v = Vehicle("car", at: new Vector3(0, -30, 0));
        v.Enabled = enabled;
        v.CanControl = canControl;
        var body = v.GetComponent<RigidBody>()!;
        // With gravity off the body has no reason to move by itself, so any change in position
        // would come from the vehicle code.
        body.UseGravity = false;
        Hold(Key.W, Key.D);
        _w.Seconds(2f);
        Assert.Equal(new Vector3(0, -30, 0), v.Transform.Position);
        Assert.Equal(0f, v.Transform.EulerAngles.Y);
    }

    [Fact]
    public void AKinematicBodyHoldsTheVehicleStill()
    {
        _w.Ground();
        var v = Vehicle("car");
        // The throttle is held and control is on, yet a kinematic body must keep the position at
        // exactly zero.
        v.GetComponent<RigidBody>()!.IsKinematic = true;
        Hold(Key.W);
        _w.Seconds(1f);
        Assert.Equal(0f, v.Transform.Position.Z);
    }

    [Fact]
    public void TheDrivingCanvasPedalsDriveTheCar()
    {
        _w.Ground();
        var car = (CarController)Vehicle("car");
        var canvasObj = _w.World.Create("CarCanvas");
        var canvas = canvasObj.Add(new DrivingCanvas { Car = car });
        // By the end of this frame the canvas has linked itself to the car and made the pedals it
        // lacked.
        _w.Frames(1);
        Assert.Same(canvas, car.Controls);
        Assert.NotNull(canvasObj.FindChild("Accelerate"));

        var gas = _w.World.Ui.ScreenRect(canvas.AccelerateButton!.SceneObject.Get<RectTransform>()!);
        _w.Input.InjectPointer(gas.Center, true);
        _w.Seconds(2f);
        Assert.True(canvas.AccelerateButton.IsHeld);
        Assert.True(car.Speed > 10f);
        // Letting go and stepping a frame releases the pedal before the pointer presses the next
        // button.
        _w.Input.InjectPointer(gas.Center, false);
        _w.Frames(1);

        var right = _w.World.Ui.ScreenRect(canvas.RightButton!.SceneObject.Get<RectTransform>()!);
        _w.Input.InjectPointer(right.Center, true);
        _w.Seconds(1f);
        // The car is coasting on the speed from the pedal phase, which steering needs because a
        // standing car doesn't turn.
        Assert.True(MathUtil.DeltaAngle(0, car.Transform.EulerAngles.Y) > 10f);

        canvasObj.SetActive(false); // hidden controls no longer drive
        // The pointer is still down and no frame has run, so hiding the canvas must itself cut the
        // input.
        Assert.Equal(default, car.ReadInput());
    }

    [Fact]
    public void TheCanvasBindsButtonsItAlreadyHas()
    {
        var canvasObj = _w.World.Create("BikeCanvas");
        canvasObj.Add(new Canvas());
        // The button exists before the DrivingCanvas is added, which must adopt it by name and
        // create only the missing ones. That happens on adding, without a frame.
        var own = _w.World.Create("Brake", canvasObj);
        own.Add(RectTransform.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50)));
        var ownButton = own.Add(new UiButton());
        var canvas = canvasObj.Add(new DrivingCanvas());
        Assert.Same(ownButton, canvas.BrakeButton);
        Assert.Single(canvasObj.Children, c => c.Name == "Brake");
        Assert.Single(canvasObj.Children, c => c.Name == "Left");
    }

    [Fact]
    public void TheBikeCameraTrailsTheBikeOnlyWhileEnabled()
    {
        _w.Ground();
        var bike = Vehicle("bike");
        var camObj = _w.World.Create("Main Camera");
        camObj.Transform.Position = new Vector3(100, 50, 100);
        var cam = camObj.Add(new BikeCamera { Target = bike.Transform, Distance = 7, Height = 3, Enabled = false });
        Hold(Key.W);
        _w.Seconds(1f);
        Assert.Equal(new Vector3(100, 50, 100), camObj.Transform.Position);

        cam.Enabled = true;
        _w.Seconds(2f);
        var b = bike.Transform.Position;
        var c = camObj.Transform.Position;
        // The set distance is 7; the wide range leaves room for the camera's lag behind a moving
        // bike.
        Assert.InRange(b.Z - c.Z, 5f, 14f);  // behind, lagging a little at speed
        Assert.Equal(b.Y + 3, c.Y, 1);       // above
        Assert.Equal(b.X, c.X, 1);
        // The camera aims at a point 1 unit above the bike's position. A dot product over 0.999
        // means within about 2.6 degrees of it.
        var toBike = Vector3.Normalize(b + Vector3.UnitY - c);
        Assert.True(Vector3.Dot(camObj.Transform.Forward, toBike) > 0.999f);

        cam.Enabled = false;
        var parked = camObj.Transform.Position;
        _w.Seconds(1f);
        Assert.Equal(parked, camObj.Transform.Position);
    }

    [Fact]
    public void TheBikeLeansIntoTurns()
    {
        _w.Ground();
        var bike = (BikeController)Vehicle("bike");
        var body = _w.World.Create("Body", bike.SceneObject);
        bike.LeanTarget = body.Transform;
        Hold(Key.W, Key.D);
        _w.Seconds(2f);
        // Leaning right is a negative roll, so a right turn must give at least 5 degrees of it and
        // never more than MaxLean.
        Assert.InRange(MathUtil.DeltaAngle(0, body.Transform.LocalEulerAngles.Z), -bike.MaxLean, -5f);
    }
}
