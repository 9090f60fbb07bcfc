namespace Shiftbot.Desktop.Tests;

/// <summary>
/// The tests that run the desktop entry point: it redirects the console and one of them sets an
/// environment variable, both of the process. They run one at a time, alongside all other tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessConsole
{
    public const string Name = "process console and environment";
}
