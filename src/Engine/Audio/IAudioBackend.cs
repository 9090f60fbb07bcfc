namespace Shiftbot.Engine;

/// <summary>Plays sounds for audio sources; the headless host's backend is silent.</summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device is available (everything then stays silent).</summary>
    bool Available { get; }

    /// <summary>Starts (or restarts) the source's clip.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);

    /// <summary>Plays a clip once over whatever the source plays.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    void Stop(AudioSource source);

    /// <summary>Applies a new volume (0 when muted) to what the source plays.</summary>
    void SetVolume(AudioSource source, float volume);

    /// <summary>Plays a clip once, panned from −1 (left) to +1 (right).</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pan) => PlayOneShot(source, clip, volume);

    /// <summary>Applies a new pan (−1 left … +1 right) and playback rate to what the source plays.</summary>
    void SetPlacement(AudioSource source, float pan, float pitch) { }

    /// <summary>Called once per frame by the host to keep streams and loops going.</summary>
    void Update(World world);
}

/// <summary>The silent backend.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public bool Available => false;
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void Update(World world) { }
}
