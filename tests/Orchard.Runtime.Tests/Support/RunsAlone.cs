namespace Orchard.Runtime.Tests;

/// <summary>
/// The tests that count the bytes a piece of work allocates, run alone once the others are done. A thread's count
/// also takes in the unused rest of its allocation buffer whenever a collection started by another thread retires
/// that buffer, so work that allocates nothing can seem to allocate a few kilobytes while other tests run beside it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationGate
{
    public const string Name = "allocation gate";
}
