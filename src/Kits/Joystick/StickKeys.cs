using Shiftbot.Engine;

namespace Shiftbot.Kits.Joystick;

/// <summary>The keys and buttons that push a virtual stick in each direction; the game hands its own table over.</summary>
public sealed record StickKeys(InputBinding Up, InputBinding Down, InputBinding Left, InputBinding Right)
{
    public static readonly StickKeys None = new(InputBinding.None, InputBinding.None, InputBinding.None, InputBinding.None);
}
