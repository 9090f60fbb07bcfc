using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;

namespace Shiftbot.Game.Settings;

/// <summary>The UI kit's widgets wired to a binding of the controls table.</summary>
public static class BoundUi
{
    /// <summary>A text button whose hot key, gamepad button and hint come from <paramref name="binding"/>.</summary>
    public static UiButton Button(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        Action? onClick, ControlBinding binding, Color? color = null, float fontSize = 26) =>
        UiKit.Button(w, name, parent, anchor, position, size, text, onClick, binding.Key, binding.Pad, binding.KeyHint, color, fontSize);
}
