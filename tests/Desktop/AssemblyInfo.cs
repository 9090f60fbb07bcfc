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

/// <summary>
/// Tests that count the bytes a step allocates on their thread: they run after the others and one at
/// a time, since the physics library keeps pools for all the worlds of the process and other tests'
/// worlds, stepped meanwhile on other threads, would take from them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsPoolCollection
{
    public const string Name = "physics pool";
}

/// <summary>Window tests that measure the frame rate: they run after the others and on their own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameRateCollection
{
    public const string Name = "frame rate";
}
