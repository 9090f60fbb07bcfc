namespace Shiftbot.Game.Settings;

/// <summary>When the on-screen stick and pedals show: while the mouse or touch uses them (auto), always, or never.</summary>
public enum TouchControlsMode { Auto, Always, Never }
