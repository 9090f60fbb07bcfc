namespace Shiftbot.Game.Settings;

/// <summary>Where an action can be used: a form in play or a screen. Two actions that share a scope never share a key.</summary>
[Flags]
public enum ControlScope
{
    None = 0,
    Robot = 1 << 0,
    Car = 1 << 1,
    Bike = 1 << 2,
    Helicopter = 1 << 3,
    Plane = 1 << 4,
    Menus = 1 << 5,
    Pause = 1 << 6,
    Success = 1 << 7,
    Failure = 1 << 8,
    Offer = 1 << 9,
    Briefing = 1 << 10,
    Settings = 1 << 11,
    ExitDialog = 1 << 12,

    Driving = Car | Bike,
    Forms = Robot | Car | Bike | Helicopter | Plane,
    Dialogs = Pause | Success | Failure | Offer | Briefing,
    Everywhere = Forms | Menus | Dialogs | Settings,
}
