namespace Shiftbot.Game.Tests;

/// <summary>
/// Tests that measure the process's memory (all threads' allocations, the heap's size): they run
/// after the others and one at a time, since other tests' worlds allocate meanwhile on other threads.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMemoryCollection
{
    public const string Name = "process memory";
}
