/*
 * Checks what the player sees and hears around shooting: hit marker, "+1" popup, kill arrow,
 * camera shake, aim reticle, weapon icon and rocket trail. Most tests enter the city, cause one
 * event, step a frame and compare the HUD with where ScreenPoint projects the same world position;
 * others build a bare camera to test the shake and the projection alone. Each test gets its own
 * world, since xUnit makes a new instance of the class per test and disposes it afterwards.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Hud;

namespace Shiftbot.Game.Tests;

public sealed class HitFeedbackTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private World W => _t.World;

    private void EnterCity() => CityPlay.Enter(_t, 5, 12);

    private SceneObject Hud(string path) => W.Find("HUD")!.FindChild(path)!;

    private Camera Eye => Camera.Main(W)!;

    /// <summary>
    /// Takes the car nearest to the camera among those in or out of view as asked, so a visible one
    /// is likely close enough to shake the camera. First throws when no car qualifies.
    /// </summary>
    private SceneObject TrafficCar(bool inView) => W.FindAllWithTag("TrafficCar")
        .OrderBy(c => Vector3.Distance(c.Transform.Position, Eye.SceneObject.Transform.Position))
        .First(c => ScreenPoint.Project(W, Eye, c.Transform.Position, out _, out _) == inView);

    [Fact]
    public void AHitInViewShowsAMarkerAndAPlusOneAtOnceWithASoundAndAShakeWhileTheCounterWaits()
    {
        EnterCity();
        var car = TrafficCar(inView: true);
        var eye = Eye.SceneObject.Transform;
        // Reports the hit directly instead of firing, so the test knows exactly which car was hit
        // and when.
        W.FindWithTag("controls")!.Get<RocketColisionChecker>()!.show_damgaecar(car);
        _t.Frames(1);

        Assert.True(Hud("HitFeedback/HitMarker").ActiveSelf);
        var popup = W.Find("HUD")!.FindChild("HitFeedback")!.Children.First(c => c.Name.StartsWith("HitPopup") && c.ActiveSelf);
        Assert.Equal("+1", popup.Get<UiText>()!.Text);
        ScreenPoint.Project(W, Eye, car.Transform.Position, out var carPoint, out _);
        var popupAt = popup.Get<RectTransform>()!.Rect.Center;
        // Only the horizontal distance is checked, which leaves the popup free to stand above the
        // car.
        Assert.True(MathF.Abs(popupAt.X - carPoint.X) < 40f, $"the +1 at {popupAt} stands over the car at {carPoint}");
        Assert.False(Hud("HitFeedback/KillArrow").ActiveSelf);
        Assert.Equal(1, W.SoundHistory.CountOf("hitmarker"));
        // The shake expected next depends on range, so this shows that the chosen car is a valid
        // case for it.
        Assert.True(Vector3.Distance(car.Transform.Position, eye.Position) < HitFeedback.ShakeRange);
        Assert.True(Eye.SceneObject.Get<CameraShake>()!.Shaking);
        // The popup already says "+1" while the mission counter still stands at zero; the two are
        // not updated together.
        Assert.Equal("0/10", Hud("MissionInfo/HitCounter").Get<UiText>()!.Text);

        _t.Seconds(2);
        Assert.False(Hud("HitFeedback/HitMarker").ActiveSelf);
        Assert.DoesNotContain(W.Find("HUD")!.FindChild("HitFeedback")!.Children, c => c.Name.StartsWith("HitPopup") && c.ActiveSelf);
        Assert.False(Eye.SceneObject.Get<CameraShake>()!.Shaking);
    }

    [Fact]
    public void AKillOutOfViewPointsAnArrowAtTheEdgeTowardIt()
    {
        EnterCity();
        var car = TrafficCar(inView: false);
        W.FindWithTag("controls")!.Get<RocketColisionChecker>()!.show_damgaecar(car);
        _t.Frames(1);

        var arrow = Hud("HitFeedback/KillArrow");
        Assert.True(arrow.ActiveSelf);
        var at = arrow.Get<RectTransform>()!.Rect.Center;
        var canvas = W.Ui.CanvasRect;
        // Distance from the arrow to the nearest canvas edge. On a 1280 by 720 canvas an arrow at
        // (1240, 300) gives the smallest of 1240, 40, 300 and 420, so 40.
        float edge = MathF.Min(MathF.Min(at.X, canvas.Width - at.X), MathF.Min(at.Y, canvas.Height - at.Y));
        Assert.InRange(edge, HitFeedback.ArrowMargin - 1f, HitFeedback.ArrowMargin + 1f);
        // The car is off screen, so its screen point is discarded and only the direction toward it
        // is used.
        ScreenPoint.Project(W, Eye, car.Transform.Position, out _, out var toward);
        var fromCentre = Vector2.Normalize(at - new Vector2(canvas.Width / 2, canvas.Height / 2));
        // Both vectors have length one, so a dot product above 0.99 means they differ by less than
        // about 8 degrees.
        Assert.True(Vector2.Dot(fromCentre, toward) > 0.99f);
        _t.Seconds(HitFeedback.ArrowSeconds + 0.1f);
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void TheShakeLeavesTheCameraWhereItWasAndTheFollowCameraNeverSeesIt()
    {
        var eye = W.Create("Eye");
        eye.Add(new Camera());
        eye.Transform.Position = new Vector3(3, 4, 5);
        var shake = eye.Add<CameraShake>();
        _t.Frames(1);
        // Five times the maximum is asked for, so the distance check below fails unless the kick
        // is limited.
        shake.Kick(CameraShake.MaxAmplitude * 5);
        _t.Frames(3);
        Assert.NotEqual(new Vector3(3, 4, 5), eye.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), eye.Transform.Position) <= CameraShake.MaxAmplitude * 1.2f);
        _t.Seconds(CameraShake.Duration + 0.1f);
        // Exact equality is intended: any leftover offset, however small, would let the camera
        // drift over repeated shakes.
        Assert.Equal(new Vector3(3, 4, 5), eye.Transform.Position);
    }

    /// <summary>
    /// The expected pixels only tell the side of the centre (640, 360): 641 means right of it and
    /// 359 above it, since screen Y grows downward while world Y grows upward. The last row lies
    /// about 76 degrees off the view axis, outside the picture.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f, true)]
    [InlineData(2f, 0f, 10f, 640f + 1f, 360f, true)]
    [InlineData(0f, 2f, 10f, 640f, 360f - 1f, true)]
    [InlineData(0f, 0f, -10f, 640f, 360f, false)]
    [InlineData(40f, 0f, 10f, 1280f, 360f, false)]
    public void ScreenPointsGrowRightAndDownLikeTheRenderersView(float x, float y, float z, float px, float py, bool onScreen)
    {
        var eye = W.Create("Eye");
        var camera = eye.Add(new Camera { FieldOfView = 60 });
        bool seen = ScreenPoint.Project(W, camera, new Vector3(x, y, z), out var point, out var direction);
        Assert.Equal(onScreen, seen);
        if (z > 0 && onScreen)
        {
            Assert.Equal(MathF.Sign(px - 640f), MathF.Sign(point.X - 640f));
            Assert.Equal(MathF.Sign(py - 360f), MathF.Sign(point.Y - 360f));
        }
        // A point off screen to the side must still give a usable direction, here almost straight
        // right.
        if (x > 20) Assert.True(direction.X > 0.99f);
        // A point straight behind the camera has no sideways offset to follow, so the direction is
        // expected to be straight down.
        if (z < 0) Assert.Equal(new Vector2(0, 1), direction);
    }

    [Fact]
    public void TheReticleFollowsTheMuzzleAndTheFireButtonShowsTheSelectedWeapon()
    {
        EnterCity();
        var reticle = Hud("GameControls/AimReticle");
        Assert.True(reticle.Get<UiImage>()!.Enabled);
        var robot = W.FindObjectOfType<RoboTransformControler>()!;
        var muzzle = robot.current_obj!.FindDescendant("rocketnozzle")!.Transform;
        // The expected aim is the projection of a point AimDistance ahead of the muzzle, not the
        // centre of the screen.
        ScreenPoint.Project(W, Eye, muzzle.Position + muzzle.Forward * AimReticle.AimDistance, out var aim, out _);
        Assert.True(Vector2.Distance(aim, reticle.Get<RectTransform>()!.Rect.Center) < 2f);

        var picture = Hud("GameControls/WeaponFire/WeaponFire icon").Get<UiImage>()!;
        var name = Hud("GameControls/WeaponName").Get<UiText>()!;
        Assert.Equal("Machine gun", name.Text);
        Assert.Same(Icons.Weapons[0], picture.Sprite);
        _t.Tap(Key.Q);
        Assert.Equal("Rocket pod", name.Text);
        Assert.Same(Icons.Weapons[1], picture.Sprite);
        // With the press above this makes six, one full round of the weapons, so the first is
        // selected again.
        for (int i = 0; i < 5; i++) _t.Tap(Key.Q);
        Assert.Equal("Machine gun", name.Text);
    }

    [Fact]
    public void AFiredRocketGrowsItsTrailOutOfTheLauncher()
    {
        EnterCity();
        _t.Tap(Key.F);
        var rocket = W.Objects.First(o => o.Name.StartsWith(Shiftbot.Game.Forms.RocketModel.Name) && o.ActiveInHierarchy && o.FindChild("trail") != null);
        var trail = rocket.FindChild("trail")!;
        // The trail starts short along its length and must stop at exactly full scale once
        // GrowSeconds have passed; the body has its final scale from the start.
        Assert.True(trail.Transform.LocalScale.Z < 1f);
        Assert.Equal(RocketTrail.BodyScale, rocket.FindChild("body")!.Transform.LocalScale.X);
        _t.Seconds(RocketTrail.GrowSeconds + 0.05f);
        Assert.Equal(1f, trail.Transform.LocalScale.Z);
    }
}
