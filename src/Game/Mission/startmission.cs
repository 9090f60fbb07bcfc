using Shiftbot.Engine;
#pragma warning disable CS8981 // the component keeps its lower-case name

namespace Shiftbot.Game.Mission;

/// <summary>Intro that waits on the mission dialog until the player presses its start button.</summary>
public sealed class startmission : Component
{
    /// <summary>The state the instances of this component share in one world, kept across scene loads.</summary>
    public sealed class Shared
    {
        /// <summary>True once the start button was pressed in this scene.</summary>
        public bool isMissionStarted;

        /// <summary>Back-key lock: while true the device back key does not pause the mission.</summary>
        public bool again = true;
    }

    /// <summary>The shared state of <paramref name="world"/>, made on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    private Shared State => Of(World);

    public SceneObject? missionDialoge;
    public SceneObject? maincam;
    public AudioClip? btnsound;

    protected override void OnStart() => State.isMissionStarted = false;

    public void StartMission()
    {
        GetComponent<AudioSource>()?.PlayOneShot(btnsound);
        State.isMissionStarted = true;
        missionDialoge?.SetActive(false);
        MissionCamera.Of(World).HandOverToPlay(follow =>
        {
            if (maincam != null) follow.CameraSwitch(maincam.Transform, 77f, 28f);
        });
    }
}
