/*
 * Keeps the index of the selected weapon and fires that weapon's launcher from the rocketnozzle of
 * the current form. The fire button sets checkfire, and while it is set each update calls
 * fireweapon, which moves the launcher to the nozzle and hands it the form's velocity. The late
 * update measures that velocity from the change in position, so a shot uses the last value
 * measured. changeweaponsystem steps the index and matches the robot's weapon models and the
 * button picture to it.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Game.Forms;

/// <summary>The six-weapon system: fires the selected launcher from the current form's nozzle while the fire button is held.</summary>
public sealed class WeaponController : Component
{
    public const int WeaponCount = 6;

    public List<SceneObject> WeaponLists = new();
    public List<SceneObject> roboweaponlist = new();
    public int CurrentWeapon;
    public List<Sprite> images = new();
    public SceneObject? weaponsbuttons;
    public bool checkfire;

    /// <summary>Faster than any form moves: a jump like this is a placement, not motion.</summary>
    private const float MaxCarrierSpeed = 300f;

    private SceneObject? _trackedForm;
    private Vector3 _trackedAt;
    private Vector3 _formVelocity;

    protected override void OnStart() => checkfire = false;

    // How fast the current form moves (the flight movers translate it; it has no body velocity to read).
    protected override void OnLateUpdate()
    {
        var form = GetComponent<RoboTransformControler>()?.getcurrent_objplayer();
        float dt = Time.DeltaTime;
        if (form == null || !form.ActiveInHierarchy) { _trackedForm = null; _formVelocity = default; return; }
        var at = form.Transform.Position;
        // A velocity needs two samples of the same form, so the first frame after a form change
        // counts as standing still; the dt test also keeps the division below from dividing by
        // zero.
        if (form != _trackedForm || dt <= 0f) _formVelocity = default;
        else
        {
            var v = (at - _trackedAt) / dt;
            // With dt 0.02, a step of 4 units gives 200 and is kept, while a step of 10 gives 500
            // and becomes zero, so shots don't inherit the speed of a placement.
            _formVelocity = v.Length() <= MaxCarrierSpeed ? v : default;
        }
        _trackedForm = form;
        _trackedAt = at;
    }

    protected override void OnUpdate()
    {
        if (checkfire) fireweapon();
    }

    public void onfireweapon(bool setcheckfire) => checkfire = setcheckfire;

    public void fireweapon()
    {
        Log.Debug("firebutton");
        var form = GetComponent<RoboTransformControler>()?.getcurrent_objplayer();
        var nozzle = form?.FindDescendant("rocketnozzle");
        if (nozzle == null || CurrentWeapon < 0 || CurrentWeapon >= WeaponLists.Count) return;
        var launcher = WeaponLists[CurrentWeapon];
        if (launcher == null) return;
        launcher.Transform.Position = nozzle.Transform.Position;
        launcher.Transform.EulerAngles = nozzle.Transform.EulerAngles;
        var weapon = launcher.Get<WeaponLauncher>();
        if (weapon == null) return;
        // After a form change the stored velocity belongs to the former form until the next late
        // update, so the shot gets zero instead.
        weapon.CarrierVelocity = form == _trackedForm ? _formVelocity : default;
        weapon.Fire();
    }

    public void changeweaponsystem()
    {
        CurrentWeapon += 1;
        // The index runs from 0 to 5; stepping on from 5 gives 6, which wraps to 0.
        if (CurrentWeapon == WeaponCount) CurrentWeapon = 0;
        var form = GetComponent<RoboTransformControler>()?.getcurrent_objplayer();
        if (form?.Name == "robo")
        {
            // Hiding every model first leaves at most the selected one showing, and none when the
            // list is too short for the index.
            foreach (var model in roboweaponlist) model.SetActive(false);
            if (CurrentWeapon < roboweaponlist.Count) roboweaponlist[CurrentWeapon].SetActive(true);
        }
        var image = weaponsbuttons?.Get<UiImage>();
        if (image != null && CurrentWeapon < images.Count) image.Sprite = images[CurrentWeapon];
    }
}
