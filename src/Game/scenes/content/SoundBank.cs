/*
 * Hands out one shared clip per name, made on first request from 4410 zero samples, with a lock
 * guarding the cache.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Scenes;

// Temporary surface until the synthesised sound bank lands.
public static class SoundBank
{
    private static readonly Dictionary<string, AudioClip> Clips = new();

    public static AudioClip Clip(string name)
    {
        lock (Clips)
        {
            if (!Clips.TryGetValue(name, out var clip)) Clips[name] = clip = new AudioClip(name, new float[4410]);
            return clip;
        }
    }
}
