/*
 * Builds the aim reticle, the hit feedback objects and the weapon name in one pass, then hands
 * them to the components that drive them. The reticle and the name hang under the controls object
 * and so disappear with it, while the hit feedback hangs directly under the canvas and stays when
 * the controls are hidden. The fire button must exist before the call, because its icon is looked
 * up here.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Forms;
using static Shiftbot.Game.Art.UiKit;

namespace Shiftbot.Game.Hud;

/// <summary>Builds the HUD's hit feedback, aim reticle and weapon name onto a city's HUD canvas.</summary>
public static class FeedbackHud
{
    /// <summary>
    /// Size of the fixed popup pool, created up front and passed to HitFeedback as a list.
    /// </summary>
    public const int Popups = 4;
    public static readonly Color Gold = Color.FromHex("#ffd43b");

    public static void Build(World w, SceneObject canvas, SceneObject controls, RoboTransformControler robot,
        WeaponController weapons, UiButton fireButton)
    {
        // Placed by canvas point: anchored at the top-left corner, centred on the point.
        SceneObject AtPoint(string name, SceneObject parent, Vector2 size)
        {
            // With the top-left anchor, a projected screen point can be written straight to
            // AnchoredPosition, as AimReticle does.
            var o = w.Create(name, parent);
            o.Add(RectTransform.At(TopLeft, Vector2.Zero, size, Center));
            return o;
        }

        var reticle = AtPoint("AimReticle", controls, new Vector2(46, 46));
        reticle.Add(new UiImage { Sprite = FeedbackIcons.Reticle, Color = new Color(1, 1, 1, 0.85f), RaycastTarget = false });
        reticle.Add(new AimReticle { robot = robot });

        var feedback = w.Create("HitFeedback", canvas);
        feedback.Add(RectTransform.Stretch());
        var marker = AtPoint("HitMarker", feedback, new Vector2(64, 64));
        marker.Add(new UiImage { Sprite = FeedbackIcons.Marker, Color = Color.White, RaycastTarget = false });
        // Marker, popups and arrow start inactive, so nothing shows until a hit is reported.
        marker.SetActive(false);
        var popups = new List<SceneObject>();
        for (int i = 0; i < Popups; i++)
        {
            var popup = AtPoint("HitPopup " + i, feedback, new Vector2(120, 56));
            popup.Add(new UiText { Text = "+1", FontSize = 46, Bold = true, Color = Gold });
            popup.SetActive(false);
            popups.Add(popup);
        }
        var arrow = AtPoint("KillArrow", feedback, new Vector2(64, 64));
        // Direction (1, 0) picks the right-pointing arrow as the first picture.
        arrow.Add(new UiImage { Sprite = FeedbackIcons.Arrow(1, 0), Color = Gold, RaycastTarget = false });
        arrow.SetActive(false);
        feedback.Add(new HitFeedback
        {
            marker = marker,
            popups = popups,
            arrow = arrow,
            audio = feedback.Add(new AudioSource { Volume = 0.9f }),
            hitSound = SoundBank.Clip("hitmarker"),
        });

        // The selected weapon: the fire button's picture and its name beside the switch button.
        var name = Label(w, "WeaponName", controls, BottomRight, new Vector2(-280, -205), new Vector2(170, 30), "", 22, Text, TextAlign.Right, bold: true);
        // A pivot in the middle of the right edge makes the anchored position the point where the
        // name ends, so names of different lengths line up on the right.
        name.SceneObject.Get<RectTransform>()!.Pivot = new Vector2(1f, 0.5f);
        name.SceneObject.Add(new UiCache());
        // The icon is found by name, the button's own name plus " icon"; renaming that child
        // leaves picture null.
        var picture = fireButton.SceneObject.FindChild(fireButton.SceneObject.Name + " icon")?.Get<UiImage>();
        controls.Add(new WeaponButtonLook { weapons = weapons, picture = picture, label = name });
    }
}
