namespace Shiftbot.Engine;

/// <summary>
/// Plays a clip (looping or once) and one-shot sounds through the world's audio backend.
/// Whether it is playing is tracked here in unscaled time, so headless runs see the same state.
/// A backend without a sound device is not called at all: the source keeps its state silently.
/// A <see cref="Spatial"/> source is a world sound: it is heard from where its object stands
/// relative to the main camera (quieter with distance, panned left or right), followed every frame
/// while its clip loops.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _mute;
    private float _volume = 1f;
    private double _startedAt = double.NaN;
    private bool _stoppedByHide;
    private float _pitch = 1f;
    private float _gain = 1f;
    private float _pan;

    /// <summary>The clip that <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts the clip when the source is first shown.</summary>
    public bool PlayOnCreate { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); if (SceneObject != null) Device?.SetVolume(this, EffectiveVolume); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; if (SceneObject != null) Device?.SetVolume(this, EffectiveVolume); }
    }

    /// <summary>
    /// The volume the backend hears: 0 when muted, scaled by the world's master volume, by its music
    /// or effects volume, and for a world sound by its distance from the listener.
    /// </summary>
    public float EffectiveVolume => _mute ? 0f : _volume * Master * (IsMusic ? Music : Effects) * _gain;

    /// <summary>The volume of one-shot sounds: the music setting applies only to the source's own clip.</summary>
    public float OneShotVolume => _mute ? 0f : _volume * Master * Effects;

    private float Master => SceneObject != null ? World.Volume.Master : 1f;
    private float Music => SceneObject != null ? World.Volume.Music : 1f;
    private float Effects => SceneObject != null ? World.Volume.Effects : 1f;

    /// <summary>A world sound: placed by its object's position relative to the main camera.</summary>
    public bool Spatial { get; set; }

    /// <summary>A world sound is at full volume up to this distance.</summary>
    public float Near { get; set; } = AudioPlacement.DefaultNear;

    /// <summary>A world sound is silent beyond this distance.</summary>
    public float Far { get; set; } = AudioPlacement.DefaultFar;

    /// <summary>The distance gain of a world sound (1 for other sources), as of its last placement.</summary>
    public float Gain => _gain;

    /// <summary>Left (−1) to right (+1) of a world sound, 0 for other sources, as of its last placement.</summary>
    public float Pan => _pan;

    /// <summary>The playback rate of the source's own clip (1 as made; 2 an octave up), held to 0.25–4.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
            if (MathF.Abs(p - _pitch) < 1e-4f) return;
            _pitch = p;
            if (SceneObject != null && IsPlaying) Device?.SetPlacement(this, _pan, _pitch);
        }
    }

    /// <summary>Marks the level music (the music setting applies to its clip, not to its one-shots).</summary>
    public bool IsMusic { get; set; }

    /// <summary>Number of times <see cref="Play"/> started the clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Number of one-shot sounds played.</summary>
    public int OneShotCount { get; private set; }

    /// <summary>The clip of the last one-shot.</summary>
    public AudioClip? LastOneShot { get; private set; }

    /// <summary>True while the clip plays (a looping clip plays until stopped).</summary>
    public bool IsPlaying
    {
        get
        {
            if (double.IsNaN(_startedAt) || Clip == null) return false;
            if (Loop) return true;
            return World.Time.UnscaledTime - _startedAt < Clip.Length;
        }
    }

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        if (Clip == null) return;
        _startedAt = World.Time.UnscaledTime;
        PlayCount++;
        Place();
        World.SoundHistory.Record(Clip.Name, SceneObject.Name);
        Device?.Play(this, Clip, Loop, EffectiveVolume);
    }

    /// <summary>Plays a clip once on top of the source's clip.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (Spatial) PlayOneShotAt(clip, Transform.Position, volumeScale);
        else OneShot(clip, volumeScale, 1f, 0f);
    }

    /// <summary>Plays a clip once as a world sound at <paramref name="position"/>, whatever the source's own place.</summary>
    public void PlayOneShotAt(AudioClip? clip, System.Numerics.Vector3 position, float volumeScale = 1f)
    {
        if (clip == null) return;
        var (gain, pan) = PlaceAt(position);
        OneShot(clip, volumeScale, gain, pan);
    }

    private void OneShot(AudioClip? clip, float volumeScale, float gain, float pan)
    {
        if (clip == null) return;
        OneShotCount++;
        LastOneShot = clip;
        LastOneShotGain = gain;
        LastOneShotPan = pan;
        World.SoundHistory.Record(clip.Name, SceneObject.Name);
        Device?.PlayOneShot(this, clip, OneShotVolume * gain * Math.Clamp(volumeScale, 0f, 1f), pan);
    }

    /// <summary>The distance gain of the last one-shot (1 unless it was a world sound).</summary>
    public float LastOneShotGain { get; private set; } = 1f;

    /// <summary>The pan of the last one-shot (0 unless it was a world sound).</summary>
    public float LastOneShotPan { get; private set; }

    /// <summary>Places a world sound afresh for where its object and the listener are now.</summary>
    public void Place()
    {
        if (!Spatial) { _gain = 1f; _pan = 0f; return; }
        (_gain, _pan) = PlaceAt(Transform.Position);
    }

    private (float Gain, float Pan) PlaceAt(System.Numerics.Vector3 position)
    {
        var ear = Camera.Main(World)?.SceneObject.Transform;
        if (ear == null) return (1f, 0f);
        return AudioPlacement.Place(ear.Position, ear.Right, position, Near, Far);
    }

    protected internal override void OnLateUpdate()
    {
        if (!Spatial || !Loop || double.IsNaN(_startedAt)) return;
        float gain = _gain, pan = _pan;
        Place();
        if (MathF.Abs(gain - _gain) < 1e-3f && MathF.Abs(pan - _pan) < 1e-3f) return;
        if (Device is { } device)
        {
            device.SetVolume(this, EffectiveVolume);
            device.SetPlacement(this, _pan, _pitch);
        }
    }

    public void Stop()
    {
        _startedAt = double.NaN;
        Device?.Stop(this);
    }

    protected internal override void OnShown()
    {
        if (_stoppedByHide && Clip != null && Loop) { _stoppedByHide = false; Play(); return; }
        if (PlayOnCreate && PlayCount == 0) Play();
    }

    protected internal override void OnHidden()
    {
        if (IsPlaying) { _stoppedByHide = Loop; Device?.Stop(this); _startedAt = double.NaN; }
    }

    protected internal override void OnDestroyed() => Device?.Stop(this);

    /// <summary>The world's backend when it has a sound device, else null.</summary>
    private IAudioBackend? Device => World.Audio is { Available: true } backend ? backend : null;
}

/// <summary>The world's volume: the master volume scales every sound, the music volume the level music too, the effects volume every other sound.</summary>
public sealed class AudioVolume
{
    public float Master { get; set; } = 1f;
    public float Music { get; set; } = 1f;
    public float Effects { get; set; } = 1f;
}

/// <summary>The last sounds played in a world, for tests and snapshots.</summary>
public sealed class SoundHistory
{
    private readonly Queue<(string Clip, string Source, long Frame)> _items = new(257);
    private readonly World _world;
    internal SoundHistory(World world) => _world = world;

    public long Total { get; private set; }

    internal void Record(string clip, string source)
    {
        Total++;
        _items.Enqueue((clip, source, _world.Time.FrameCount));
        while (_items.Count > 256) _items.Dequeue();
    }

    /// <summary>How many of the kept sounds used that clip.</summary>
    public int CountOf(string clip) => _items.Count(i => i.Clip == clip);

    public IReadOnlyCollection<(string Clip, string Source, long Frame)> Items => _items;
}
