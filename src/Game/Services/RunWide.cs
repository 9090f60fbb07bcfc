using Shiftbot.Engine;

namespace Shiftbot.Game.Services;

/// <summary>Components that live once in a world for the whole run, each on an object of its own that survives scene loads.</summary>
public static class RunWide
{
    /// <summary>The living <typeparamref name="T"/>, or a new one on a new surviving object named <paramref name="name"/>.</summary>
    public static T Ensure<T>(World world, string name) where T : Component, new()
    {
        if (world.FindObjectOfType<T>() is { } existing) return existing;
        var obj = world.Create(name);
        world.SurviveSceneLoads(obj);
        return obj.Add(new T());
    }
}
