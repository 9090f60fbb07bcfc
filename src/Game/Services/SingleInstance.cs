using Shiftbot.Engine;

namespace Shiftbot.Game.Services;

/// <summary>
/// The single-instance rule the ads facade and the reward balances share: the first living
/// component is the instance; a later one destroys its own object when it is created; the accessor
/// searches the loaded scenes when none is registered and falls back to a component of no object
/// when the search itself fails.
/// </summary>
internal static class SingleInstance
{
    public static T? Resolve<T>(ref T? instance, World? world) where T : Component, new()
    {
        if (instance != null && !instance.IsDestroyed) return instance;
        instance = null;
        try
        {
            instance = world?.FindObjectOfType<T>();
        }
        catch (Exception ex)
        {
            world?.Log.Debug(ex.Message);
            instance = new T();
        }
        return instance;
    }

    /// <summary>Registers <paramref name="candidate"/>, or destroys its object when another instance lives; true when it was refused.</summary>
    public static bool Claim<T>(ref T? instance, T candidate) where T : Component
    {
        var registered = instance;
        if (registered != null && registered != candidate && !registered.IsDestroyed && registered.SceneObject != null)
        {
            candidate.World.DestroyImmediate(candidate.SceneObject);
            return true;
        }
        instance = candidate;
        return false;
    }
}
