namespace Orchard.Runtime.Tests;

/// <summary>
/// Tests that need the process to themselves, run one at a time once the others are done:
/// <list type="bullet">
/// <item>those that count the bytes a piece of work allocates: a thread's count also takes in the unused rest of
/// its allocation buffer whenever a collection started by another thread retires that buffer, so work that allocates
/// nothing can seem to allocate a few kilobytes while other tests run beside it;</item>
/// <item>those that play the program in a window for a number of frames: each frame lasts as long as the machine
/// takes to draw it, so tests drawing beside it would stretch the game time those frames cover;</item>
/// <item>those that take a lock the system keeps per open file: a process that another test starts beside it holds
/// a copy of every open file from its fork until it runs its program, so a lock let go can seem held a moment longer.</item>
/// </list>
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "runs alone";
}
