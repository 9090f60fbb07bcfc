using Shiftbot.Engine;

namespace Shiftbot.Game.Tests;

/// <summary>Where screen elements lie, for the tests that keep them clear of each other and of the advertisements.</summary>
public static class UiLayout
{
    public static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>True when <paramref name="ancestor"/> is a parent of <paramref name="o"/>, however far up.</summary>
    public static bool IsUnder(SceneObject o, SceneObject? ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
