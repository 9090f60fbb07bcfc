/*
 * Steps a counter from 1 to 12 and maps each step to red, blue or dark, while keeping the siren
 * audible only as long as activeLight is set. The siren is started in OnCreated and then muted
 * rather than stopped, and its next clip is chosen at switch-off.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>Flashes a police vehicle's red and blue lights in a twelve-step pattern and plays its siren.</summary>
public sealed class PoliceLights : Component
{
    private const int Steps = 12;

    public bool activeLight = true;
    public float time = 20f;
    public AudioSource? policeAudioSource;
    public List<AudioClip> policeAudioClips = new();
    public List<Light> RedLights = new();
    public List<Light> BlueLights = new();
    public float timer;
    public int lightNum;

    private bool HasSiren => policeAudioSource != null && policeAudioClips.Count > 0;

    protected override void OnCreated()
    {
        if (!HasSiren) return;
        policeAudioSource!.Clip = PickClip();
        policeAudioSource.Play();
    }

    protected override void OnUpdate()
    {
        if (!activeLight)
        {
            // The Mute test makes this run once per switch-off, so a single new clip is picked for
            // the next time.
            if (HasSiren && !policeAudioSource!.Mute)
            {
                policeAudioSource.Clip = PickClip();
                policeAudioSource.Mute = true;
            }
            Switch(RedLights, false);
            Switch(BlueLights, false);
            return;
        }

        // At the default 20 a step lasts 0.05 s and a round 0.6 s. A frame advances one step at
        // most, so slow frames stretch the pattern.
        timer = MathUtil.MoveTowards(timer, 0f, Time.DeltaTime * time);
        if (timer <= 0f)
        {
            lightNum = lightNum >= Steps ? 1 : lightNum + 1;
            timer = 1f;
        }

        if (HasSiren)
        {
            policeAudioSource!.Mute = false;
            if (!policeAudioSource.IsPlaying) policeAudioSource.Play();
        }

        // Steps 9 to 12 have no case: the lights keep step 8's dark state, a pause before red
        // returns.
        switch (lightNum)
        {
            case 1:
            case 3:
                Switch(RedLights, true); Switch(BlueLights, false); break;
            case 5:
            case 7:
                Switch(RedLights, false); Switch(BlueLights, true); break;
            case 2:
            case 4:
            case 6:
            case 8:
                Switch(RedLights, false); Switch(BlueLights, false); break;
        }
    }

    private AudioClip PickClip() => policeAudioClips[World.Random.Range(0, policeAudioClips.Count)];

    private static void Switch(List<Light> lights, bool on)
    {
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] != null) lights[i].Enabled = on;
    }
}
