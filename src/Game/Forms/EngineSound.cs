using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>
/// A form's motor loop: plays while the form is shown and follows how fast the form moves, higher
/// and louder with speed. Silent while the game is paused. A jump in position (a respawn or a
/// placement) is not taken for speed.
/// </summary>
public sealed class EngineSound : Component
{
    /// <summary>How quickly the heard speed follows the measured one (per second).</summary>
    public const float Response = 6f;

    public MotorSound? motor;
    public AudioSource? audio;

    private Vector3 _last;
    private bool _hasLast;

    /// <summary>The speed the sound follows, m/s.</summary>
    public float Speed { get; private set; }

    protected override void OnShown()
    {
        _hasLast = false;
        Speed = 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        var position = Transform.Position;
        float dt = Time.DeltaTime;
        if (_hasLast && dt > 0f && motor != null)
        {
            float measured = Vector3.Distance(position, _last) / dt;
            if (measured <= motor.TopSpeed * 5f)
                Speed += (measured - Speed) * Math.Clamp(Response * dt, 0f, 1f);
        }
        _last = position;
        _hasLast = true;
        Apply();
    }

    private void Apply()
    {
        if (audio == null || motor == null) return;
        var (pitch, volume) = motor.At(Speed);
        audio.Pitch = pitch;
        float heard = Time.TimeScale > 0f ? volume : 0f;
        if (MathF.Abs(audio.Volume - heard) > 1e-3f) audio.Volume = heard;
    }
}
