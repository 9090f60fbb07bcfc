using Shiftbot.Engine;
using Shiftbot.Game.Forms;
#pragma warning disable CS8981 // the component keeps its lower-case name

namespace Shiftbot.Game.Mission;

/// <summary>Intro that waits on the mission dialog until the player presses its start button.</summary>
public sealed class startmission : Component
{
    /// <summary>True once the start button was pressed in this scene.</summary>
    public static bool isMissionStarted;

    /// <summary>Back-key lock: while true the device back key does not pause the mission.</summary>
    public static bool again = true;

    public SceneObject? missionDialoge;
    public SceneObject? maincam;
    public AudioClip? btnsound;

    public static void ResetStatics()
    {
        isMissionStarted = false;
        again = true;
    }

    protected override void OnStart() => isMissionStarted = false;

    public void StartMission()
    {
        GetComponent<AudioSource>()?.PlayOneShot(btnsound);
        isMissionStarted = true;
        missionDialoge?.SetActive(false);
        var camera = World.FindWithTag("MainCamera");
        var timer = camera?.Get<TimeController>();
        if (timer != null) timer.Enabled = true;
        var follow = camera?.Get<SmoothFollow>();
        if (follow != null)
        {
            follow.Enabled = true;
            if (maincam != null) follow.CameraSwitch(maincam.Transform, 77f, 28f);
        }
        camera?.Get<GameDialogs_220_update>()?.ShowUI();
    }
}
