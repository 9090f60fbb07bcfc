/*
 * Listens to the world's virtual joystick while its object is shown and passes the stick's axes to
 * the robot's animator, starting and stopping the footstep loop with them. Events from sticks with
 * another name do not move the walk animation. The shared flymode flag decides which animation
 * applies: in flight the axes and the footsteps are left alone.
 */
using Shiftbot.Engine;
using Shiftbot.Kits.Joystick;

namespace Shiftbot.Game.Forms;

/// <summary>Drives the robot's walk animation and footstep loop from the player's joystick.</summary>
public sealed class JoyStickHandler : Component
{
    public const string PlayerJoystick = "playerjoystick";

    public SceneObject? joystick;
    public Animator? anim;
    public AudioClip? footstepsound;
    public AudioSource? audio;
    public bool soundcheck;

    private Action<JoystickEvent>? _onMove;
    private Action<JoystickEvent>? _onMoveEnd;

    protected override void OnShown()
    {
        // The delegates are kept so that unsubscribing removes the very ones that were added.
        _onMove ??= On_JoystickMove;
        _onMoveEnd ??= On_JoystickMoveEnd;
        VirtualJoystick.Of(World).Moved += _onMove;
        VirtualJoystick.Of(World).Released += _onMoveEnd;
    }

    protected override void OnHidden() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        // Hiding and then destroying the object runs this twice; removing a handler that is no
        // longer subscribed does nothing.
        if (_onMove != null) VirtualJoystick.Of(World).Moved -= _onMove;
        if (_onMoveEnd != null) VirtualJoystick.Of(World).Released -= _onMoveEnd;
    }

    protected override void OnStart()
    {
        joystick = World.FindIncludingHidden(PlayerJoystick);
        anim = GetComponent<Animator>();
        soundcheck = true;
    }

    protected override void OnUpdate() => anim?.SetBool("flymode", RoboTransformControler.Of(World).flymode);

    public void On_JoystickMove(JoystickEvent move)
    {
        if (move.Name != PlayerJoystick) return;
        if (RoboTransformControler.Of(World).flymode)
        {
            anim?.SetBool("flymode", true);
            // Returning here leaves the walk axes at their last values during flight.
            return;
        }
        anim?.SetBool("flymode", false);
        if (!soundcheck && audio != null)
        {
            audio.Clip = footstepsound;
            audio.Loop = true;
            audio.Volume = 0.1f;
            audio.Play();
            soundcheck = true;
        }
        anim?.SetFloat("horizontal", move.AxisX);
        anim?.SetFloat("vertical", move.AxisY);
    }

    public void On_JoystickMoveEnd(JoystickEvent move)
    {
        if (move.Name == PlayerJoystick)
        {
            if (RoboTransformControler.Of(World).flymode) return;
            anim?.SetBool("flymode", false);
            if (soundcheck && audio != null)
            {
                // The clip is dropped as well as stopped, so the next move has to assign it again
                // before playing.
                audio.Clip = null;
                audio.Stop();
                soundcheck = false;
            }
            anim?.SetFloat("horizontal", move.AxisX);
            anim?.SetFloat("vertical", move.AxisY);
        }
        else if (RoboTransformControler.Of(World).flymode)
        {
            anim?.SetBool("flymode", true);
        }
    }
}
