namespace Shiftbot.Engine;

/// <summary>
/// Plays a clip (looping or once) and one-shot sounds through the world's audio backend.
/// Whether it is playing is tracked here in unscaled time, so headless runs see the same state.
/// A backend without a sound device is not called at all: the source keeps its state silently.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _mute;
    private float _volume = 1f;
    private double _startedAt = double.NaN;
    private bool _stoppedByHide;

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

    /// <summary>The volume the backend hears: 0 when muted, scaled by the world's master volume.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume * Master * (IsMusic ? Music : 1f);

    /// <summary>The volume of one-shot sounds: the music setting applies only to the source's own clip.</summary>
    public float OneShotVolume => _mute ? 0f : _volume * Master;

    private float Master => SceneObject != null ? World.Volume.Master : 1f;
    private float Music => SceneObject != null ? World.Volume.Music : 1f;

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
        World.SoundHistory.Record(Clip.Name, SceneObject.Name);
        Device?.Play(this, Clip, Loop, EffectiveVolume);
    }

    /// <summary>Plays a clip once on top of the source's clip.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        OneShotCount++;
        LastOneShot = clip;
        World.SoundHistory.Record(clip.Name, SceneObject.Name);
        Device?.PlayOneShot(this, clip, OneShotVolume * Math.Clamp(volumeScale, 0f, 1f));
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

/// <summary>The world's volume: the master volume scales every sound, the music volume the level music too.</summary>
public sealed class AudioVolume
{
    public float Master { get; set; } = 1f;
    public float Music { get; set; } = 1f;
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
