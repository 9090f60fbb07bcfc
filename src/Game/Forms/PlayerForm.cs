using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Forms;

/// <summary>
/// The loop a form's motor plays: its clip, its playback rate at rest and at <paramref name="TopSpeed"/>
/// (m/s; faster holds the top rate), and its volume at rest and at top speed.
/// </summary>
public sealed record MotorSound(string Clip, float IdlePitch, float TopPitch, float TopSpeed, float IdleVolume, float TopVolume)
{
    /// <summary>Playback rate and volume at <paramref name="speed"/> m/s: linear from rest to top speed, held beyond.</summary>
    public (float Pitch, float Volume) At(float speed)
    {
        float k = TopSpeed > 0f && float.IsFinite(speed) ? Math.Clamp(speed / TopSpeed, 0f, 1f) : 0f;
        return (IdlePitch + (TopPitch - IdlePitch) * k, IdleVolume + (TopVolume - IdleVolume) * k);
    }
}

/// <summary>Distance and height of the follow camera behind its target.</summary>
public readonly record struct FollowView(float Distance, float Height);

/// <summary>
/// What sets one of the player's five forms apart: its name (the controls table's form call goes by
/// it) and title, where its controls are usable, its camera after a transformation and on take-off, how high it
/// appears above the spot, the stick's vertical speed, its body and its model's size.
/// </summary>
public sealed record PlayerForm(string Name, string Title, ControlScope Scope)
{
    /// <summary>The follow camera once the form has appeared; null when the form brings its own camera (the bike).</summary>
    public FollowView? Arrival { get; init; }

    /// <summary>The follow camera on take-off and landing; null keeps the camera of the last transformation.</summary>
    public FollowView? TakeOff { get; init; }

    /// <summary>Height above the spot of the old form at which this one appears.</summary>
    public float Lift { get; init; }

    /// <summary>The joystick's vertical speed after a form-to-form change; null leaves the stick as it is.</summary>
    public float? StickSpeed { get; init; }

    /// <summary>Size and centre of the body that carries the form in flight; zero size for forms without one.</summary>
    public Vector3 BodySize { get; init; }
    public Vector3 BodyCenter { get; init; }

    /// <summary>Outer size of the form's model (the car's and bike's bodies are driven by it); zero where the model states none.</summary>
    public Vector3 ModelSize { get; init; }

    /// <summary>Height of the form's root above the street when it stands there.</summary>
    public float GroundOffset { get; init; }

    /// <summary>How far the form's flight mover carries it each step while it flies forward, and while it climbs.</summary>
    public float FlightForward { get; init; }
    public float FlightUp { get; init; }
    /// <summary>The motor's loop; null for a form without one (the robot).</summary>
    public MotorSound? Motor { get; init; }

    public bool HasBody => BodySize != Vector3.Zero;
}
