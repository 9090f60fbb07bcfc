using Shiftbot.Engine;

namespace Shiftbot.Game.Services;

/// <summary>
/// The single-instance rule the ads facade and the reward balances share: the first living
/// component is the instance; a later one destroys its own object when it is created; the accessor
/// searches the loaded scenes when none is registered and falls back to a component of no object
/// when the search itself fails. Each world keeps its own registered instance of each kind.
/// </summary>
internal static class SingleInstance
{
    private sealed class Slot<T> where T : Component
    {
        public T? Instance;
    }

    private static Slot<T> SlotOf<T>(World world) where T : Component => world.Services.GetOrAdd(() => new Slot<T>());

    public static T? Resolve<T>(World world) where T : Component, new()
    {
        var slot = SlotOf<T>(world);
        if (slot.Instance != null && !slot.Instance.IsDestroyed) return slot.Instance;
        slot.Instance = null;
        try
        {
            slot.Instance = world.FindObjectOfType<T>();
        }
        catch (Exception ex)
        {
            world.Log.Debug(ex.Message);
            slot.Instance = new T();
        }
        return slot.Instance;
    }

    /// <summary>The instance registered in <paramref name="world"/>, without a search.</summary>
    public static T? Registered<T>(World world) where T : Component => SlotOf<T>(world).Instance;

    /// <summary>Makes <paramref name="instance"/> the registered one of <paramref name="world"/>.</summary>
    public static T Register<T>(World world, T instance) where T : Component => SlotOf<T>(world).Instance = instance;

    /// <summary>Registers <paramref name="candidate"/>, or destroys its object when another instance lives; true when it was refused.</summary>
    public static bool Claim<T>(T candidate) where T : Component
    {
        var slot = SlotOf<T>(candidate.World);
        var registered = slot.Instance;
        if (registered != null && registered != candidate && !registered.IsDestroyed && registered.SceneObject != null)
        {
            candidate.World.DestroyImmediate(candidate.SceneObject);
            return true;
        }
        slot.Instance = candidate;
        return false;
    }
}
