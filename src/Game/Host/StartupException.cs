namespace Shiftbot.Game.Host;

/// <summary>The game cannot start with what it was asked for (an unknown scene, an unplayable replay ...).</summary>
public sealed class StartupException(string message) : Exception(message);
