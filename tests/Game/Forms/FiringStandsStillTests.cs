/*
 * Starts a mission, picks a weapon, fires for several seconds and checks that the robot has not
 * shifted along the ground. The scene is loaded by its number from the registered build list,
 * after the mission index is set. Where a mission dialog is found, its start button is clicked
 * before firing.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Host;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public sealed class FiringStandsStillTests
{
    /// <summary>
    /// The third number is how many times Q is tapped, so 0 keeps the starting weapon.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 0)]
    [InlineData(6, 5, 1)]
    [InlineData(6, 5, 2)]
    [InlineData(6, 5, 3)]
    [InlineData(6, 5, 4)]
    [InlineData(6, 5, 5)]
    [InlineData(5, 0, 5)]
    public void TheRobotStandsWhereItIsWhileItFires(int scene, int mission, int weapon)
    {
        using var t = new TestWorld();
        BuildList.Register(t.World);
        PlexoAds.EnsureInScene(t.World);
        t.Frames(1);
        GlobalScripts.Of(t.World).CurrLevelIndex = mission;
        t.World.Scenes.Load(scene);
        t.Seconds(12);
        if (t.World.Find("Mission UI/DialogMission/Buttons/btn_Start") is { } start)
        {
            Assert.True(start.Get<UiButton>()!.Click());
            t.Seconds(3);
        }
        var robot = t.World.FindObjectOfType<RoboTransformControler>()!;
        Assert.Equal("robo", robot.current_obj!.Name);
        for (int i = 0; i < weapon; i++) t.Tap(Key.Q);
        var before = robot.current_obj.Transform.Position;

        t.World.Input.InjectKey(Key.Space, true);
        for (int s = 0; s < 6; s++)
        {
            t.Tap(Key.F);
            t.Frames(58);
        }
        t.World.Input.InjectKey(Key.Space, false);
        t.Frames(1);

        var moved = robot.current_obj.Transform.Position - before;
        // Height is left out: only X and Z count as moving.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.01f, $"the robot moved {moved} while firing");
    }
}
