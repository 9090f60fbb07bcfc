using Shiftbot.Engine;

namespace Shiftbot.Kits.Weapons;

/// <summary>
/// Hit points of a traffic car: <see cref="MaxHitPoints"/>, reset and re-armed whenever the car is shown.
/// Each hit lowers them and plays one of <see cref="HitSounds"/> at the car, heard from where the car is. The first time they drop
/// below 1 after arming, it disarms, tells the <see cref="ICarDestroyedListener"/> on the object tagged
/// "controls" and hides the car; further hits count nothing until the car is shown again.
/// </summary>
public sealed class DamageManager : Component
{
    private SceneObject? _voice;

    public float MaxHitPoints { get; set; } = 100f;
    public float HitPoints { get; internal set; } = 100f;
    public bool Armed { get; internal set; }

    /// <summary>One of these plays at the car on every hit (none when empty).</summary>
    public List<AudioClip> HitSounds { get; set; } = new();

    /// <summary>Times the car was destroyed by damage.</summary>
    public int Kills { get; private set; }

    protected override void OnShown()
    {
        HitPoints = MaxHitPoints;
        Armed = true;
    }

    /// <summary>One projectile hit.</summary>
    public void ApplyDamage(float damage)
    {
        if (!Armed || !SceneObject.ActiveInHierarchy || !(damage > 0f)) return;
        HitPoints -= damage;
        PlayHitSound();
        if (HitPoints >= 1f) return;
        Armed = false;
        Kills++;
        var car = SceneObject;
        var listener = World.FindWithTag("controls")?.Get<ICarDestroyedListener>();
        if (listener != null)
        {
            try { listener.show_damgaecar(car); }
            catch (Exception ex) { Log.Error($"Exception in the destroyed-car handler for {car.Path}: {ex.GetType().Name}: {ex.Message}"); }
        }
        car.SetActive(false);
    }

    private void PlayHitSound()
    {
        if (HitSounds.Count == 0) return;
        var clip = HitSounds[World.Random.Range(0, HitSounds.Count)];
        if (_voice == null || _voice.IsDestroyed)
        {
            // a separate object, so the sound outlives the car being hidden
            _voice = World.Create(SceneObject.Name + " hit sound");
            _voice.Add(new AudioSource { Spatial = true });
        }
        _voice.Transform.Position = Transform.Position;
        _voice.Get<AudioSource>()!.PlayOneShot(clip);
    }

    protected override void OnDestroyed()
    {
        if (_voice != null && !_voice.IsDestroyed) World.Destroy(_voice);
    }
}
