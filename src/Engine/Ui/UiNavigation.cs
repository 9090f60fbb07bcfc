namespace Shiftbot.Engine;

/// <summary>
/// Marks a screen or dialog whose buttons the arrows and the d-pad step through: the topmost shown
/// one (the modal overlay's, while there is one) holds a focus that the navigation keys move between
/// its buttons and the submit key clicks. A screen that reads the arrows itself marks its panel
/// <see cref="SelfNavigated"/> so the screens behind it keep still.
/// </summary>
public sealed class UiNavigation : Component
{
    /// <summary>The screen moves its own selection: the UI system only keeps the screens behind it still.</summary>
    public bool SelfNavigated { get; set; }

    /// <summary>While set (a screen waits for a key) the navigation keys do nothing here.</summary>
    public bool Held { get; set; }

    /// <summary>
    /// On a screen without an Enter button, Enter before any arrow clicks the default focus (and shows it).
    /// Off for a screen whose Enter means something else until the arrows are used (closing it).
    /// </summary>
    public bool EnterPicksDefault { get; set; } = true;

    /// <summary>The button focused when the screen comes up; null for the one under the submit key, else the largest, then the top-left one.</summary>
    public UiButton? First { get; set; }
}
