using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>
/// Contact layers of a mission scene (<see cref="Collider.Layer"/>). Rockets fly through each other
/// and through the player's forms: a volley leaves the nozzle as a bunch, and the form it leaves
/// would otherwise knock each rocket aside. Everything else stays on the default layer.
/// </summary>
public static class ContactLayers
{
    public const int Player = 1;
    public const int Rockets = 2;

    /// <summary>Parts the layers in the scene's physics.</summary>
    public static void Apply(PhysicsWorld physics)
    {
        physics.IgnoreContacts(Rockets, Rockets);
        physics.IgnoreContacts(Rockets, Player);
    }

    /// <summary>Puts every collider under <paramref name="root"/>, hidden ones included, on <paramref name="layer"/>.</summary>
    public static void Put(SceneObject root, int layer)
    {
        foreach (var c in root.GetAllInChildren<Collider>()) c.Layer = layer;
    }
}
