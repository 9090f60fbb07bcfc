/*
 * Picks the mission's objective text by active scene index, clears the intro objects and gives the
 * mission camera to play, in one pass from OnStart.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Mission;

/// <summary>Intro that hands over to play in the step in which the scene starts.</summary>
public sealed class Start_game : Component
{
    public SceneObject? dialogmission;
    public SceneObject? animationstopbt;
    public UiText? statementtxt;
    public Transform? maincam;

    protected override void OnStart()
    {
        var follow = MissionCamera.Of(World).Get<IFollowCamera>();
        if (follow != null) follow.Enabled = true;
        stopstartanim();
    }

    public void stopstartanim()
    {
        // Index 3 gives the gangster text; an index outside 2 to 6 gives null, which leaves the
        // label's text as it was.
        string? objective = World.Scenes.ActiveIndex switch
        {
            2 or 3 or 4 => "Go Fight with Gangster",
            5 => "Plant the bomb on the Army Jeep",
            6 => "Plant the bomb on the Bridge",
            _ => null,
        };
        if (objective != null && statementtxt != null) statementtxt.Text = objective;
        animationstopbt?.SetActive(false);
        dialogmission?.SetActive(false);

        MissionCamera.Of(World).HandOverToPlay(follow => follow.FollowAtStreetView(maincam));
        SceneObject.SetActive(false);
    }
}
