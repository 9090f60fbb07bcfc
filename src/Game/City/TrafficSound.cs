using Shiftbot.Engine;
using Shiftbot.Kits.Traffic;

namespace Shiftbot.Game.City;

/// <summary>
/// The traffic heard around the camera: a few engine voices, each riding one of the nearest shown
/// traffic cars within <see cref="Range"/>, heard from where that car is and pitched by its speed.
/// The voices move to the nearest cars twice a second; a voice with no car near enough is silent.
/// </summary>
public sealed class TrafficSound : Component
{
    public const int Voices = 3;
    public const float Range = 90f;
    public const float Repick = 0.5f;

    public TrafficManager? traffic;
    public AudioClip? clip;
    public float volume = 0.18f;

    private readonly AudioSource[] _voices = new AudioSource[Voices];
    private readonly TrafficCar?[] _on = new TrafficCar?[Voices];
    private readonly TrafficCar?[] _nearest = new TrafficCar?[Voices];
    private readonly float[] _distance = new float[Voices];
    private float _pickIn;

    /// <summary>The car voice <paramref name="i"/> rides, or null.</summary>
    public TrafficCar? CarOf(int i) => _on[i];

    public AudioSource Voice(int i) => _voices[i];

    protected override void OnCreated()
    {
        for (int i = 0; i < Voices; i++)
        {
            var voice = World.Create("traffic voice " + i, SceneObject);
            _voices[i] = voice.Add(new AudioSource { Clip = clip, Loop = true, Spatial = true, Near = 8f, Far = Range, Volume = volume });
        }
    }

    protected override void OnLateUpdate()
    {
        _pickIn -= Time.UnscaledDeltaTime;
        if (_pickIn <= 0f)
        {
            _pickIn = Repick;
            Pick();
        }
        bool paused = Time.TimeScale <= 0f;
        for (int i = 0; i < Voices; i++)
        {
            var voice = _voices[i];
            var car = _on[i];
            if (car == null || car.IsDestroyed || !car.SceneObject.ActiveInHierarchy)
            {
                _on[i] = null;
                if (voice.IsPlaying) voice.Stop();
                continue;
            }
            voice.Transform.Position = car.Transform.Position;
            voice.Pitch = 0.6f + 0.6f * Math.Clamp(car.Speed / 15f, 0f, 1f);
            float heard = paused ? 0f : volume;
            if (MathF.Abs(voice.Volume - heard) > 1e-3f) voice.Volume = heard;
            if (!voice.IsPlaying) voice.Play();
        }
    }

    /// <summary>The nearest shown cars within range, nearest first.</summary>
    private void Pick()
    {
        var ear = Camera.Main(World)?.SceneObject.Transform;
        var cars = traffic?.TrafficCars;
        int found = 0;
        var nearest = _nearest;
        if (ear != null && cars != null)
        {
            for (int c = 0; c < cars.Count; c++)
            {
                var car = cars[c];
                if (car.IsDestroyed || !car.SceneObject.ActiveInHierarchy) continue;
                float d = System.Numerics.Vector3.Distance(car.Transform.Position, ear.Position);
                if (d > Range) continue;
                int at = found < Voices ? found++ : Voices;
                while (at > 0 && _distance[at - 1] > d)
                {
                    if (at < Voices) { nearest[at] = nearest[at - 1]; _distance[at] = _distance[at - 1]; }
                    at--;
                }
                if (at < Voices) { nearest[at] = car; _distance[at] = d; }
            }
        }
        for (int i = 0; i < Voices; i++) _on[i] = i < found ? nearest[i] : null;
    }
}
