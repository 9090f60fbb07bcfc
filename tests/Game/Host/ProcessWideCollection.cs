namespace Shiftbot.Game.Tests;

/// <summary>
/// Tests that measure or load the whole process (all threads' allocations, the heap's size, a
/// thousand clients on the thread pool): they run after the others and one at a time, since other
/// tests' worlds work meanwhile on other threads.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide";
}
