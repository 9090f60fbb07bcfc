using Shiftbot.Engine;

namespace Shiftbot.Game.Mission;

/// <summary>The objects the mission UI builder created, by role.</summary>
public sealed class MissionUiObjects
{
    public required SceneObject Root { get; init; }
    public required SceneObject timebg { get; init; }
    public required UiText timeTM { get; init; }
    public required SceneObject btn_Paused { get; init; }
    public required SceneObject paused { get; init; }
    public required SceneObject success { get; init; }
    public required SceneObject failed { get; init; }
    public required SceneObject timesup { get; init; }
    public required SceneObject gameover { get; init; }
    public required SceneObject DiagetHealth { get; init; }
    public required SceneObject GetMoreNitros { get; init; }
    public required SceneObject DirectionPanal { get; init; }
    public required SceneObject DialogMission { get; init; }
    public required UiText statementtxt { get; init; }
    public required SceneObject btn_Start { get; init; }
    public required UiText finalTime { get; init; }

    /// <summary>Every button, by "panel/button" path below the UI root (for example "paused/Resume").</summary>
    public Dictionary<string, UiButton> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>The button at "panel/button", or an exception naming the missing one.</summary>
    public UiButton Button(string path) =>
        Buttons.TryGetValue(path, out var b) ? b : throw new KeyNotFoundException("No mission UI button " + path);

    /// <summary>Binds the objective panel to a <see cref="Start_game"/> intro (it hands over at scene start).</summary>
    public void UseIntro(Start_game intro, Transform? followTarget)
    {
        intro.dialogmission = DialogMission;
        intro.animationstopbt = btn_Start;
        intro.statementtxt = statementtxt;
        intro.maincam = followTarget;
        btn_Start.Get<UiButton>()!.AddListener(intro.stopstartanim);
        DialogMission.SetActive(true);
    }

    /// <summary>Binds the objective panel to a <see cref="startmission"/> intro (it waits for the start button).</summary>
    public void UseIntro(startmission intro, SceneObject? followTarget)
    {
        intro.missionDialoge = DialogMission;
        intro.maincam = followTarget;
        btn_Start.Get<UiButton>()!.AddListener(intro.StartMission);
        DialogMission.SetActive(true);
    }
}
