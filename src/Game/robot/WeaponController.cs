/*
 * Keeps one weapon index that drives firing, the robot's visible weapon model and the button
 * image. While checkfire is set, each update calls fireweapon, which moves the selected launcher
 * to the current form's nozzle and fires it. changeweaponsystem steps the index and refreshes what
 * the player sees.
 */
using Shiftbot.Engine;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Game.Robot;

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

    protected override void OnStart() => checkfire = false;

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
        // A form without a rocketnozzle, or an index past the end of WeaponLists, fires nothing.
        if (nozzle == null || CurrentWeapon < 0 || CurrentWeapon >= WeaponLists.Count) return;
        var launcher = WeaponLists[CurrentWeapon];
        if (launcher == null) return;
        launcher.Transform.Position = nozzle.Transform.Position;
        launcher.Transform.EulerAngles = nozzle.Transform.EulerAngles;
        launcher.Get<WeaponLauncher>()?.Fire();
    }

    public void changeweaponsystem()
    {
        CurrentWeapon += 1;
        // After index 5 comes 0; the wrap follows WeaponCount, not the list lengths, so each
        // list's length is checked before it is indexed.
        if (CurrentWeapon == WeaponCount) CurrentWeapon = 0;
        var form = GetComponent<RoboTransformControler>()?.getcurrent_objplayer();
        if (form?.Name == "robo")
        {
            // All models go off first, so at most one in the list is left active.
            foreach (var model in roboweaponlist) model.SetActive(false);
            if (CurrentWeapon < roboweaponlist.Count) roboweaponlist[CurrentWeapon].SetActive(true);
        }
        var image = weaponsbuttons?.Get<UiImage>();
        if (image != null && CurrentWeapon < images.Count) image.Sprite = images[CurrentWeapon];
    }
}
