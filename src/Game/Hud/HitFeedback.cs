/*
 * Turns car-destroyed events into short-lived effects on screen and in sound. OnCarDestroyed,
 * reached through the CarHits event while the component is shown, plays the sound, kicks the
 * camera and stores countdowns with world positions. OnLateUpdate then runs the countdowns down
 * and projects the stored positions again each frame, so the effects stay on the spot as the
 * camera moves. Popups come from a fixed pool, so their list must be filled before OnCreated sizes
 * the arrays that go with it.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;

namespace Shiftbot.Game.Hud;

/// <summary>
/// What the player sees and hears the moment a traffic car is destroyed, beside the counter's
/// timed refresh: a hit marker, a "+1" rising over the car, a hit sound, a camera shake that
/// weakens with distance, and an arrow at the screen's edge when the kill happened out of view.
/// </summary>
public sealed class HitFeedback : Component
{
    public const float MarkerSeconds = 0.35f;
    public const float PopupSeconds = 1.1f;
    public const float PopupRise = 70f;
    public const float ArrowSeconds = 1.8f;
    public const float ArrowMargin = 56f;
    public const float ShakeRange = 140f;

    public SceneObject? marker;
    public List<SceneObject> popups = new();
    public SceneObject? arrow;
    public AudioSource? audio;
    public AudioClip? hitSound;

    private Action<Vector3>? _onHit;
    private float _markerLeft, _arrowLeft;
    private Vector3 _arrowTarget, _markerAt;
    private float[] _popupLeft = Array.Empty<float>();
    private Vector3[] _popupAt = Array.Empty<Vector3>();
    private int _nextPopup;

    /// <summary>Kills seen since the scene started (for tests and automation).</summary>
    public int Kills { get; private set; }

    protected override void OnCreated()
    {
        // One slot per popup, index for index. The loop in OnLateUpdate runs to this length, so a
        // popup added later is not used, and one removed later would put popups[i] out of range.
        _popupLeft = new float[popups.Count];
        _popupAt = new Vector3[popups.Count];
    }

    protected override void OnStart()
    {
        // The shake rides on the camera, after the follow camera has placed it.
        var eye = Eye?.SceneObject;
        if (eye != null && eye.Get<CameraShake>() == null) eye.Add<CameraShake>();
    }

    protected override void OnShown()
    {
        _onHit ??= OnCarDestroyed;
        CarHits.Of(World).Destroyed += _onHit;
    }

    protected override void OnHidden() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_onHit != null) CarHits.Of(World).Destroyed -= _onHit;
    }

    private Camera? Eye => Camera.Main(World);

    public void OnCarDestroyed(Vector3 position)
    {
        Kills++;
        audio?.PlayOneShot(hitSound);
        _markerLeft = MarkerSeconds;
        _markerAt = position;
        if (_popupLeft.Length > 0)
        {
            _popupLeft[_nextPopup] = PopupSeconds;
            _popupAt[_nextPopup] = position;
            // Slots are taken in turn: with three popups, a fourth kill within 1.1 seconds reuses
            // slot 0 and cuts the oldest popup short.
            _nextPopup = (_nextPopup + 1) % _popupLeft.Length;
        }
        var eye = Eye;
        // Without a camera the kill still counts, sounds and starts its marker and popup; shake
        // and arrow are skipped.
        if (eye == null) return;
        float distance = Vector3.Distance(eye.SceneObject.Transform.Position, position);
        if (distance < ShakeRange)
        {
            // Weakens in a straight line: at distance 35 the factor is 1 - 35 / 140 = 0.75, and it
            // nears 0 towards 140.
            eye.SceneObject.Get<CameraShake>()?.Kick(CameraShake.MaxAmplitude * (1f - distance / ShakeRange));
        }
        // A kill in view leaves an arrow that still points to an earlier one untouched.
        if (!ScreenPoint.Project(World, eye, position, out _, out _))
        {
            _arrowTarget = position;
            _arrowLeft = ArrowSeconds;
        }
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        var eye = Eye;

        // The marker sits on the car when it is in view, else in the middle of the screen.
        _markerLeft -= dt;
        marker?.SetActive(_markerLeft > 0f);
        if (marker != null && _markerLeft > 0f)
        {
            var canvas = World.Ui.CanvasRect;
            var middle = new Vector2(canvas.Width / 2f, canvas.Height / 2f);
            Place(marker, eye != null && ScreenPoint.Project(World, eye, _markerAt, out var onCar, out _) ? onCar : middle);
            Fade(marker, _markerLeft / MarkerSeconds);
        }

        for (int i = 0; i < _popupLeft.Length; i++)
        {
            _popupLeft[i] -= dt;
            var popup = popups[i];
            Vector2 point = default;
            bool visible = _popupLeft[i] > 0f && eye != null
                && ScreenPoint.Project(World, eye, _popupAt[i] + new Vector3(0, 2.5f, 0), out point, out _);
            popup.SetActive(visible);
            if (!visible) continue;
            float age = 1f - _popupLeft[i] / PopupSeconds;
            // Canvas y grows downward, so subtracting lifts the popup: halfway through its life it
            // stands 35 units up.
            Place(popup, point - new Vector2(0, PopupRise * age));
            // Opaque until the last 0.44 seconds (40 % of 1.1), then fading: with 0.22 left, alpha
            // is 0.5.
            Fade(popup, MathF.Min(1f, _popupLeft[i] / (PopupSeconds * 0.4f)));
        }

        _arrowLeft -= dt;
        Vector2 direction = default;
        // Tested again each frame, so the arrow hides once its target comes into view and returns
        // if the target leaves it before the countdown ends.
        bool arrowShown = _arrowLeft > 0f && eye != null
            && !ScreenPoint.Project(World, eye, _arrowTarget, out _, out direction);
        arrow?.SetActive(arrowShown);
        if (arrowShown && arrow != null)
        {
            Place(arrow, ScreenPoint.OnEdge(World, direction, ArrowMargin));
            var image = arrow.Get<UiImage>();
            if (image != null) image.Sprite = FeedbackIcons.Arrow(direction.X, direction.Y);
        }
    }

    private static void Place(SceneObject obj, Vector2 canvasPoint)
    {
        var rect = obj.Get<RectTransform>();
        if (rect != null) rect.AnchoredPosition = canvasPoint;
    }

    private static void Fade(SceneObject obj, float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (obj.Get<UiText>() is { } text) text.Color = text.Color.WithAlpha(alpha);
        if (obj.Get<UiImage>() is { } image) image.Color = image.Color.WithAlpha(alpha);
    }
}
