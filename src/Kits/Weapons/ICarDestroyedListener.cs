using Shiftbot.Engine;

namespace Shiftbot.Kits.Weapons;

/// <summary>Told when weapon damage has used up a traffic car's hit points. The damage manager finds it on the object tagged "controls".</summary>
public interface ICarDestroyedListener
{
#pragma warning disable IDE1006 // the game's method keeps its own name
    void show_damgaecar(SceneObject car);
#pragma warning restore IDE1006
}
