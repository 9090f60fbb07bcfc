using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Hud;

/// <summary>
/// A short shake laid over whatever placed the camera this frame: the offset goes on after the
/// follow camera has moved and comes off before the next frame's updates, so the follow camera
/// never sees it.
/// </summary>
public sealed class CameraShake : Component
{
    public const float Duration = 0.35f;
    public const float MaxAmplitude = 0.6f;

    private Vector3 _applied, _clean, _shaken;
    private float _left;
    private float _amplitude;

    public bool Shaking => _left > 0f;

    /// <summary>Starts a shake; a stronger one replaces a weaker one.</summary>
    public void Kick(float amplitude)
    {
        amplitude = Math.Clamp(amplitude, 0f, MaxAmplitude);
        if (amplitude <= 0f) return;
        if (_left <= 0f || amplitude >= _amplitude * (_left / Duration)) _amplitude = amplitude;
        _left = Duration;
    }

    protected override void OnUpdate() => Remove();

    protected override void OnLateUpdate()
    {
        Remove();
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        float a = _amplitude * MathF.Max(_left, 0f) / Duration;
        // Fast, uneven wobbles; the game's random stream is left alone so runs stay as they were.
        float t = (float)Time.Time;
        _applied = new Vector3(MathF.Sin(t * 97f), MathF.Sin(t * 83f + 1.3f) * 0.6f, MathF.Sin(t * 71f + 2.1f) * 0.3f) * a;
        _clean = Transform.Position;
        _shaken = _clean + _applied;
        Transform.Position = _shaken;
    }

    protected override void OnHidden() => Remove();

    private void Remove()
    {
        if (_applied == Vector3.Zero) return;
        // Exactly back where it was, unless something else has placed the camera since.
        Transform.Position = Transform.Position == _shaken ? _clean : Transform.Position - _applied;
        _applied = Vector3.Zero;
    }
}
