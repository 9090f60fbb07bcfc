using Shiftbot.Engine;

namespace Shiftbot.Game.Mission;

/// <summary>
/// The mission's camera object in one world (<see cref="Of"/>): the follow camera, the clock and the
/// dialogs sit on it. Each of them registers the object when it is created, so the others reach it
/// without searching the scene; after a scene load the next mission's camera takes its place.
/// </summary>
public sealed class MissionCamera
{
    private SceneObject? _object;

    public static MissionCamera Of(World world) => world.Services.GetOrAdd(() => new MissionCamera());

    /// <summary>The living camera object, or null when none was registered or it was destroyed.</summary>
    public SceneObject? Object => _object is { IsDestroyed: false } o ? o : null;

    public void Use(SceneObject camera) => _object = camera;

    /// <summary>The camera object's component of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => Object?.Get<T>();

    /// <summary>
    /// Hands the mission over to play, as the intros do when they end: the clock runs, the follow camera
    /// is on and <paramref name="aim"/> points it, and the HUD shows.
    /// </summary>
    public void HandOverToPlay(Action<IFollowCamera> aim)
    {
        var timer = Get<TimeController>();
        if (timer != null) timer.Enabled = true;
        var follow = Get<IFollowCamera>();
        if (follow != null)
        {
            follow.Enabled = true;
            aim(follow);
        }
        Get<GameDialogs_220_update>()?.ShowUI();
    }
}

/// <summary>The follow camera as the mission's intros drive it; the forms' follow camera is one.</summary>
public interface IFollowCamera
{
    bool Enabled { get; set; }

    /// <summary>Follows <paramref name="target"/> from the street view every form arrives with.</summary>
    void FollowAtStreetView(Transform? target);

    void CameraSwitch(Transform setcam, float setdistance, float setheight);
}
