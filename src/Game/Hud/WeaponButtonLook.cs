/*
 * Keeps the fire button's picture and label in step with the weapon controller by comparing its
 * current index with the last one drawn, using names collected once at start.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Game.Hud;

/// <summary>The weapon fire button shows the selected weapon's picture, and a label beside it its name.</summary>
public sealed class WeaponButtonLook : Component
{
    public WeaponController? weapons;
    public UiImage? picture;
    public UiText? label;

    private int _shown = -1;
    private string[] _names = Array.Empty<string>();

    protected override void OnStart()
    {
        if (weapons == null) return;
        _names = new string[weapons.WeaponLists.Count];
        // A list without a launcher gets an empty name, so indexes still match CurrentWeapon.
        for (int i = 0; i < _names.Length; i++)
            _names[i] = weapons.WeaponLists[i]?.Get<WeaponLauncher>()?.WeaponName ?? "";
    }

    protected override void OnLateUpdate()
    {
        if (weapons == null || weapons.CurrentWeapon == _shown) return;
        _shown = weapons.CurrentWeapon;
        if (picture != null && _shown >= 0 && _shown < weapons.images.Count) picture.Sprite = weapons.images[_shown];
        // An index without a name clears the label, while the picture stays as it was.
        if (label != null) label.Text = _shown >= 0 && _shown < _names.Length ? _names[_shown] : "";
    }
}
