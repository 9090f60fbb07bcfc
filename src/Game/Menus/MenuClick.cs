using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>Plays a screen's click sound once on the audio source of the screen's own object.</summary>
internal static class MenuClick
{
    public static void Play(Component screen, AudioClip? clip) => screen.GetComponent<AudioSource>()?.PlayOneShot(clip);
}
