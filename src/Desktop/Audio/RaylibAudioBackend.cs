using System.Runtime.InteropServices;
using Raylib_cs;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Audio;

/// <summary>
/// Plays audio sources through raylib, handing it the synthesised samples as they are (32-bit
/// float, mono). Each clip becomes one sound (converted once); one-shots go through a small pool
/// of aliases per clip so shots overlap; a looping clip plays through an audio stream of its own
/// per source, fed from the clip's samples round and round, so it loops without a gap. Without a
/// sound device everything stays silent and one line says so.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int AliasesPerClip = 4;
    /// <summary>Frames in each half of a looping stream's buffer (about 93 ms at 44.1 kHz).</summary>
    private const int StreamChunk = 4096;
    private readonly Dictionary<int, ClipSounds> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _ended = new();
    private bool _disposed;

    public RaylibAudioBackend(Log log)
    {
        if (!log.Verbose) AlsaMessages.Mute();
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) log.Debug("No sound device: running silent");
    }

    public bool Available { get; }

    /// <summary>Clips converted so far.</summary>
    public int ClipCount => _clips.Count;

    private sealed class ClipSounds
    {
        public Sound Sound;
        public Sound[] Aliases = Array.Empty<Sound>();
        public int Next;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public AudioStream Stream;
        public int StreamRate;
        public bool HasStream;
        public float* Chunk;      // one chunk of samples on its way to the stream
        public int Position;      // next sample of the clip to feed
        public Sound Alias;
        public bool HasAlias;
        public float Volume;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        if (!Available) return;
        var voice = VoiceOf(source);
        StopVoice(voice);
        voice.Clip = clip;
        voice.Loop = loop;
        voice.Volume = volume;
        if (loop)
        {
            if (clip.Samples.Length == 0) return;
            if (!voice.HasStream || voice.StreamRate != clip.SampleRate)
            {
                UnloadStream(voice);
                Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
                voice.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
                voice.StreamRate = clip.SampleRate;
                voice.HasStream = true;
                if (voice.Chunk == null) voice.Chunk = (float*)NativeMemory.Alloc(StreamChunk, sizeof(float));
            }
            voice.Position = 0;
            Feed(voice);
            Raylib.SetAudioStreamVolume(voice.Stream, volume);
            Raylib.SetAudioStreamPan(voice.Stream, RaylibPan(source.Pan));
            Raylib.SetAudioStreamPitch(voice.Stream, source.Pitch);
            Raylib.PlayAudioStream(voice.Stream);
        }
        else
        {
            voice.Alias = NextAlias(Sounds(clip));
            voice.HasAlias = true;
            Raylib.SetSoundVolume(voice.Alias, volume);
            Raylib.SetSoundPan(voice.Alias, RaylibPan(source.Pan));
            Raylib.SetSoundPitch(voice.Alias, source.Pitch);
            Raylib.PlaySound(voice.Alias);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => PlayOneShot(source, clip, volume, 0f);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pan)
    {
        if (!Available || volume <= 0f) return;
        var alias = NextAlias(Sounds(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPan(alias, RaylibPan(pan));
        Raylib.SetSoundPitch(alias, 1f);
        Raylib.PlaySound(alias);
    }

    public void SetPlacement(AudioSource source, float pan, float pitch)
    {
        if (!Available || !_voices.TryGetValue(source, out var voice)) return;
        if (voice.HasStream)
        {
            Raylib.SetAudioStreamPan(voice.Stream, RaylibPan(pan));
            Raylib.SetAudioStreamPitch(voice.Stream, pitch);
        }
        if (voice.HasAlias)
        {
            Raylib.SetSoundPan(voice.Alias, RaylibPan(pan));
            Raylib.SetSoundPitch(voice.Alias, pitch);
        }
    }

    /// <summary>Raylib's pan runs from 1 (all left) through 0.5 (centre) to 0 (all right).</summary>
    internal static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    public void Stop(AudioSource source)
    {
        if (!Available || !_voices.TryGetValue(source, out var voice)) return;
        StopVoice(voice);
        if (source.IsDestroyed)
        {
            FreeVoice(voice);
            _voices.Remove(source);
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Available || !_voices.TryGetValue(source, out var voice)) return;
        voice.Volume = volume;
        if (voice.HasStream) Raylib.SetAudioStreamVolume(voice.Stream, volume);
        if (voice.HasAlias) Raylib.SetSoundVolume(voice.Alias, volume);
    }

    public void Update(World world)
    {
        if (!Available) return;
        foreach (var (source, voice) in _voices)
        {
            if (source.IsDestroyed) { _ended.Add(source); continue; }
            if (voice.HasStream && voice.Loop && Raylib.IsAudioStreamPlaying(voice.Stream)) Feed(voice);
        }
        foreach (var s in _ended)
        {
            var v = _voices[s];
            StopVoice(v);
            FreeVoice(v);
            _voices.Remove(s);
        }
        _ended.Clear();
    }

    private Voice VoiceOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) _voices.Add(source, v = new Voice());
        return v;
    }

    /// <summary>Refills every half of the stream's buffer that has been played, continuing round the clip.</summary>
    private static void Feed(Voice v)
    {
        var samples = v.Clip!.Samples;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            for (int i = 0; i < StreamChunk; i++)
            {
                v.Chunk[i] = samples[v.Position];
                if (++v.Position == samples.Length) v.Position = 0;
            }
            Raylib.UpdateAudioStream(v.Stream, v.Chunk, StreamChunk);
        }
    }

    private static void UnloadStream(Voice v)
    {
        if (!v.HasStream) return;
        Raylib.UnloadAudioStream(v.Stream);
        v.HasStream = false;
    }

    private static void FreeVoice(Voice v)
    {
        UnloadStream(v);
        if (v.Chunk != null) { NativeMemory.Free(v.Chunk); v.Chunk = null; }
    }

    private static void StopVoice(Voice v)
    {
        if (v.HasStream) Raylib.StopAudioStream(v.Stream);
        if (v.HasAlias) { Raylib.StopSound(v.Alias); v.HasAlias = false; }
    }

    private static Sound NextAlias(ClipSounds s)
    {
        // Round robin; a busy pool restarts its oldest voice.
        for (int k = 0; k < s.Aliases.Length; k++)
        {
            var a = s.Aliases[(s.Next + k) % s.Aliases.Length];
            if (!Raylib.IsSoundPlaying(a)) { s.Next = (s.Next + k + 1) % s.Aliases.Length; return a; }
        }
        var oldest = s.Aliases[s.Next];
        s.Next = (s.Next + 1) % s.Aliases.Length;
        Raylib.StopSound(oldest);
        return oldest;
    }

    private ClipSounds Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var s)) return s;
        s = new ClipSounds { Sound = LoadSound(clip) };
        s.Aliases = new Sound[AliasesPerClip];
        for (int i = 0; i < AliasesPerClip; i++) s.Aliases[i] = Raylib.LoadSoundAlias(s.Sound);
        _clips.Add(clip.Id, s);
        return s;
    }

    /// <summary>
    /// A sound made from the clip's samples as they are: a wave of 32-bit float mono frames in
    /// memory from raylib's allocator (the wave is unloaded, and its memory freed, once the sound
    /// holds its own copy in the device's format). Samples outside −1..1 are clamped.
    /// </summary>
    private static Sound LoadSound(AudioClip clip)
    {
        var samples = clip.Samples;
        int frames = Math.Max(1, samples.Length);
        var data = (float*)Raylib.MemAlloc((uint)(frames * sizeof(float)));
        for (int i = 0; i < frames; i++)
            data[i] = i < samples.Length && float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Available)
        {
            foreach (var v in _voices.Values)
            {
                StopVoice(v);
                FreeVoice(v);
            }
            foreach (var s in _clips.Values)
            {
                foreach (var a in s.Aliases) Raylib.UnloadSoundAlias(a);
                Raylib.UnloadSound(s.Sound);
            }
            Raylib.CloseAudioDevice();
        }
        _voices.Clear();
        _clips.Clear();
    }
}
