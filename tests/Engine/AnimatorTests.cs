/*
 * Checks the animator's named parameters on a component added to a fresh test world. Neither test
 * runs a frame, so a value that was set must be readable at once.
 */
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class AnimatorTests
{
    [Fact]
    public void ParametersDefaultToOffAndKeepWhatIsSet()
    {
        using var t = TestWorld.Engine();
        var anim = t.World.Create("robot").Add<Animator>();
        Assert.False(anim.GetBool("start"));
        Assert.Equal(0f, anim.GetFloat("runspeed"));

        anim.SetBool("start", true);
        // A negative speed has to come back unchanged, so the setter may not clamp it to zero.
        anim.SetFloat("runspeed", -1f);
        Assert.True(anim.GetBool("start"));
        Assert.False(anim.GetBool("Start")); // names are case-sensitive
        Assert.Equal(-1f, anim.GetFloat("runspeed"));
        anim.SetBool("start", false);
        Assert.False(anim.GetBool("start"));
    }

    [Fact]
    public void TriggerIsConsumedOnce()
    {
        using var t = TestWorld.Engine();
        var anim = t.World.Create("robot").Add<Animator>();
        Assert.False(anim.ConsumeTrigger("jump"));
        // Two sets before a consume leave one pending trigger, not a count of two: the first
        // consume below returns true and the second false.
        anim.SetTrigger("jump");
        anim.SetTrigger("jump");
        Assert.True(anim.IsTriggerSet("jump"));
        Assert.True(anim.ConsumeTrigger("jump"));
        Assert.False(anim.ConsumeTrigger("jump"));
        anim.SetTrigger("jump");
        anim.ResetTrigger("jump");
        Assert.False(anim.IsTriggerSet("jump"));
    }
}
