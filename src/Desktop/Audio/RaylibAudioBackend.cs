using System.Runtime.InteropServices;
using Raylib_cs;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Audio;

/// <summary>
/// Plays audio sources through raylib. Each clip becomes one sound (converted once); one-shots
/// go through a small pool of aliases per clip so shots overlap; a looping clip streams as
/// music, one stream per source, and loops without a gap. Without a sound device everything
/// stays silent and one line says so.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int AliasesPerClip = 4;
    private readonly Dictionary<int, ClipSounds> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _ended = new();
    private bool _disposed;

    public RaylibAudioBackend(Log log)
    {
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
        public IntPtr Wav;      // kept for music streams that read from it
        public int WavBytes;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public Music Music;
        public int MusicClipId;
        public bool HasMusic;
        public Sound Alias;
        public bool HasAlias;
        public float Volume;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        if (!Available) return;
        var voice = VoiceOf(source);
        StopVoice(voice);
        var sounds = Sounds(clip);
        voice.Clip = clip;
        voice.Loop = loop;
        voice.Volume = volume;
        if (loop)
        {
            if (!voice.HasMusic || voice.MusicClipId != clip.Id)
            {
                if (voice.HasMusic) Raylib.UnloadMusicStream(voice.Music);
                voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)WavType, (byte*)sounds.Wav, sounds.WavBytes);
                voice.Music.Looping = true;
                voice.HasMusic = true;
                voice.MusicClipId = clip.Id;
            }
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            voice.Alias = NextAlias(sounds);
            voice.HasAlias = true;
            Raylib.SetSoundVolume(voice.Alias, volume);
            Raylib.PlaySound(voice.Alias);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!Available || volume <= 0f) return;
        var alias = NextAlias(Sounds(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
    }

    public void Stop(AudioSource source)
    {
        if (!Available || !_voices.TryGetValue(source, out var voice)) return;
        StopVoice(voice);
        if (source.IsDestroyed)
        {
            if (voice.HasMusic) Raylib.UnloadMusicStream(voice.Music);
            _voices.Remove(source);
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Available || !_voices.TryGetValue(source, out var voice)) return;
        voice.Volume = volume;
        if (voice.HasMusic) Raylib.SetMusicVolume(voice.Music, volume);
        if (voice.HasAlias) Raylib.SetSoundVolume(voice.Alias, volume);
    }

    public void Update(World world)
    {
        if (!Available) return;
        foreach (var (source, voice) in _voices)
        {
            if (source.IsDestroyed) { _ended.Add(source); continue; }
            if (voice.HasMusic && voice.Loop && Raylib.IsMusicStreamPlaying(voice.Music)) Raylib.UpdateMusicStream(voice.Music);
        }
        foreach (var s in _ended)
        {
            var v = _voices[s];
            StopVoice(v);
            if (v.HasMusic) Raylib.UnloadMusicStream(v.Music);
            _voices.Remove(s);
        }
        _ended.Clear();
    }

    private Voice VoiceOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) _voices.Add(source, v = new Voice());
        return v;
    }

    private static void StopVoice(Voice v)
    {
        if (v.HasMusic) Raylib.StopMusicStream(v.Music);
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
        var wav = WavEncoder.Encode(clip.Samples, clip.SampleRate);
        s = new ClipSounds { WavBytes = wav.Length, Wav = (IntPtr)NativeMemory.Alloc((nuint)wav.Length) };
        Marshal.Copy(wav, 0, s.Wav, wav.Length);
        var wave = Raylib.LoadWaveFromMemory((sbyte*)WavType, (byte*)s.Wav, wav.Length);
        s.Sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        s.Aliases = new Sound[AliasesPerClip];
        for (int i = 0; i < AliasesPerClip; i++) s.Aliases[i] = Raylib.LoadSoundAlias(s.Sound);
        _clips.Add(clip.Id, s);
        return s;
    }

    private static readonly IntPtr WavType = Marshal.StringToHGlobalAnsi(".wav");

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Available)
        {
            foreach (var v in _voices.Values)
            {
                StopVoice(v);
                if (v.HasMusic) Raylib.UnloadMusicStream(v.Music);
            }
            foreach (var s in _clips.Values)
            {
                foreach (var a in s.Aliases) Raylib.UnloadSoundAlias(a);
                Raylib.UnloadSound(s.Sound);
                NativeMemory.Free((void*)s.Wav);
            }
            Raylib.CloseAudioDevice();
        }
        _voices.Clear();
        _clips.Clear();
    }
}
