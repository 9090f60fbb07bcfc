namespace Shiftbot.Desktop;

/// <summary>The command line asked for something the game cannot start with (an unknown scene ...).</summary>
public sealed class StartupException(string message) : Exception(message);
