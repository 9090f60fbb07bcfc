using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.UiKit;

namespace Shiftbot.Game.Menus;

/// <summary>A card of the mode and mission screens: a dark base, the tinted button on it and its lock overlay.</summary>
public static class SelectionCard
{
    /// <summary>
    /// Builds the card named <paramref name="name"/>; its button starts locked (not interactable). The lock
    /// overlay is the card's first child, so the unlock loop finds it; the caller adds the card's texts after it.
    /// </summary>
    public static (SceneObject Card, UiButton Button, SceneObject Lock) Build(World w, string name, SceneObject canvas,
        Vector2 at, Vector2 size, Color tint, float borderAlpha, Key hotKey, string keyHint)
    {
        Card(w, name + " base", canvas, Center, at, size, new Color(0.07f, 0.09f, 0.13f, 0.92f));
        var card = Box(w, name, canvas, Center, at, size);
        card.Add(new UiImage { Color = tint, Shape = ImageShape.Rounded, Border = new Color(1, 1, 1, borderAlpha) });
        var button = card.Add(new UiButton { Interactable = false, HotKey = hotKey, KeyHint = keyHint });
        var lockOverlay = w.Create("Lock", card);
        lockOverlay.Add(RectTransform.Stretch());
        lockOverlay.Add(new UiImage { Color = new Color(0, 0, 0, 0.42f), Shape = ImageShape.Rounded, RaycastTarget = false });
        Image(w, "LockIcon", lockOverlay, TopRight, new Vector2(-22, 18), new Vector2(60, 60), Icons.Lock, Text);
        return (card, button, lockOverlay);
    }
}
