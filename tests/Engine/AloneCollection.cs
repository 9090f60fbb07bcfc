namespace Shiftbot.Engine.Tests;

/// <summary>
/// Tests that count the bytes a library allocates: they run after the others and on their own. The physics
/// library keeps some pools for all worlds of the process (its island pool in 2.13), and other tests'
/// worlds, stepped meanwhile on other threads, would take from them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
