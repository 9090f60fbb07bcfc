/*
 * Plays the city scene once per form and flight state, holds Space with each weapon in turn, and
 * checks that every one visibly fires. Frame by frame it counts how long each newly launched
 * projectile stays in the camera's view away from the muzzle. A weapon passes when its launch
 * counter rose and one projectile was seen for at least 8 of 120 frames. Shortfalls are collected,
 * so one run reports all of them.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Hud;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Game.Tests;

/// <summary>The six weapons fired with the keys (Q to switch, Space held) in every form, in the real city scene.</summary>
public class WeaponPlayTests
{
    [Theory]
    [InlineData("robo", false)]
    [InlineData("car", false)]
    [InlineData("bike", false)]
    [InlineData("robo", true)]
    [InlineData("car", true)]
    [InlineData("bike", true)]
    [InlineData("helicopter", true)]
    [InlineData("plane", true)]
    public void EveryWeaponVisiblyFiresWhileSpaceIsHeld(string formName, bool fly)
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t);
        var weapons = robot.SceneObject.Get<WeaponController>()!;
        var camera = t.World.FindWithTag("MainCamera")!.Get<Camera>()!;
        var input = t.World.Input;
        // The digit keys pick forms by index, so this relies on the digit key values being
        // consecutive. The robot needs no key, which the assertion below confirms.
        if (formName != "robo") { t.Tap(Key.Digit1 + PlayerForms.IndexOf(formName), 2); t.Seconds(7f); }
        if (fly) { t.Tap(Key.E, 2); t.Seconds(3f); }
        Assert.Equal(formName, robot.current_obj!.Name);

        var failures = new List<string>();
        var earlier = new HashSet<SceneObject>();
        for (int weapon = 0; weapon < WeaponController.WeaponCount; weapon++)
        {
            Assert.Equal(weapon, weapons.CurrentWeapon);
            var launcher = weapons.WeaponLists[weapon].Get<WeaponLauncher>()!;
            int launched = launcher.ProjectilesLaunched;
            // Shots of the previous weapon may still be flying; remembering them keeps them from
            // counting for this one.
            earlier.Clear();
            foreach (var o in t.World.Objects)
                if (o.ActiveInHierarchy && o.Get<Projectile>() != null) earlier.Add(o);
            var framesInView = new Dictionary<SceneObject, int>();
            input.InjectKey(Key.Space, true);
            for (int f = 0; f < 120; f++)
            {
                t.Frames(1);
                // Read anew each frame, because the form can move while it fires.
                var muzzle = robot.current_obj!.FindDescendant("rocketnozzle")!.Transform.Position;
                foreach (var o in t.World.Objects)
                {
                    // The pattern also rejects objects without a Projectile, since null does not
                    // match it.
                    if (!o.ActiveInHierarchy || earlier.Contains(o) || o.Get<Projectile>() is not { HasHit: false }) continue;
                    var p = o.Transform.Position;
                    if (Vector3.Distance(p, muzzle) > 5f && ScreenPoint.Project(t.World, camera, p, out _, out _))
                        framesInView[o] = framesInView.GetValueOrDefault(o) + 1;
                }
            }
            input.InjectKey(Key.Space, false);
            t.Frames(2);
            // Max throws on an empty sequence, so a weapon with nothing in view scores 0 here.
            int best = framesInView.Count == 0 ? 0 : framesInView.Values.Max();
            if (launcher.ProjectilesLaunched == launched || best < 8)
                failures.Add($"{launcher.WeaponName}: {launcher.ProjectilesLaunched - launched} shots, in view at most {best} frames");
            t.Tap(Key.Q, 2);
        }
        Assert.True(failures.Count == 0, $"{formName} (flying {fly}): " + string.Join("; ", failures));
    }
}
