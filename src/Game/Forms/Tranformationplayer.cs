using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>Starts and stops the transformation animation of the transformation robot.</summary>
public sealed class Tranformationplayer : Component
{
    public Animator? anim;

    protected override void OnStart() => anim = GetComponent<Animator>();

    public void play_transformation() => anim?.SetBool("start", true);

    public void off_transformation() => anim?.SetBool("start", false);
}
