using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>Opens the first <c>open</c> buttons of a selection screen: interactable, lock overlay (first child) hidden.</summary>
internal static class UnlockLoop
{
    public static void Apply(List<SceneObject> levelsContent, int open)
    {
        int n = Math.Min(open, levelsContent.Count);
        for (int i = 0; i < n; i++)
        {
            var entry = levelsContent[i];
            var button = entry.Get<UiButton>();
            if (button != null) button.Interactable = true;
            if (entry.Children.Count > 0) entry.Children[0].SetActive(false);
        }
    }

    /// <summary>Brings a stored count into 1..<paramref name="max"/> (below 1 becomes 1, then above 1 or 4 becomes the max) and stores it back.</summary>
    public static int Clamp(StoredKeys keys, string key, int aboveThreshold, int max)
    {
        if (keys.GetInt(key) < 1) keys.SetInt(key, 1);
        if (keys.GetInt(key) > aboveThreshold) keys.SetInt(key, max);
        return keys.GetInt(key);
    }
}
