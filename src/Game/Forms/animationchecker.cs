/*
 * Each update writes the animator's runspeed from the speed field, so a changed field takes effect
 * on the next update.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>Sets the animator's "runspeed" from the speed chosen in the editor.</summary>
#pragma warning disable CS8981 // the component keeps its given all-lower-case name
public sealed class animationchecker : Component
{
    public int speed;
    public Animator? anim;

    protected override void OnStart() => anim = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        if (anim == null) return;
        // The field is a selector, not a rate: 2 gives -1, and values outside 0 to 2 leave
        // runspeed as last written.
        switch (speed)
        {
            case 0: anim.SetFloat("runspeed", 0f); break;
            case 1: anim.SetFloat("runspeed", 1f); break;
            case 2: anim.SetFloat("runspeed", -1f); break;
        }
    }
}
#pragma warning restore CS8981
