/*
 * Pins down when AppEventsManager lets records through to analytics: nothing until a world step
 * completes its initialisation, then one activation, and another for a resume from pause. Start
 * spawns the manager in a bare world and returns it unstepped, so a test decides what happens
 * before the first Step. The checks compare record types in order, which makes the order of steps,
 * pauses and log calls part of what is tested.
 */
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class AppEventsTests
{
    private static (World World, MemoryAnalyticsSink Sink, AppEventsManager Manager) Start()
    {
        var world = new World();
        // The cast holds only while a world made without options is given the in-memory sink; with
        // another sink it throws here.
        var sink = (MemoryAnalyticsSink)AnalyticsSinks.For(world);
        var entity = new Entity(nameof(AppEventsManager));
        var manager = entity.Add<AppEventsManager>();
        world.Spawn(entity);
        return (world, sink, manager);
    }

    private static string[] Types(MemoryAnalyticsSink sink) => [.. sink.Records.Select(r => r.Type)];

    [Fact]
    public void Events_before_initialisation_completes_are_dropped_then_activation_arrives()
    {
        var (world, sink, manager) = Start();

        // Level 3 is dropped, not queued: after the step the one app-event carries level 4, behind
        // the activation.
        manager.LogEvent("LevelStarted:", 3);
        Assert.Empty(sink.Records);

        world.Step(1 / 60.0);
        manager.LogEvent("LevelStarted:", 4);

        Assert.Equal(["activation", "app-event"], Types(sink));
        var sent = sink.Records[1];
        Assert.Equal("app-events", sent.Service);
        Assert.Equal("LevelStarted:", sent.Name);
        Assert.Null(sent.Value);
        Assert.Equal(4, Assert.Single(sent.Parameters!, p => p.Key == "level").Value);
    }

    [Fact]
    public void Pause_sends_nothing_and_each_resume_one_activation()
    {
        var (world, sink, _) = Start();
        world.Step(1 / 60.0);

        world.NotifyPause(true);
        Assert.Equal(["activation"], Types(sink));

        world.NotifyPause(false);
        Assert.Equal(["activation", "activation"], Types(sink));
    }

    [Fact]
    public void Resume_while_initialising_activates_once_it_completes()
    {
        var (world, sink, _) = Start();

        // Both notices fall before the first step, yet the resume still counts: two activations
        // follow, where an undisturbed start gives one.
        world.NotifyPause(true);
        world.NotifyPause(false);
        Assert.Empty(sink.Records);

        world.Step(1 / 60.0);
        world.Step(1 / 60.0);
        Assert.Equal(["activation", "activation"], Types(sink));
    }

    [Fact]
    public void A_copy_that_gives_way_sends_no_activation_of_its_own()
    {
        var (world, sink, _) = Start();
        world.Spawn(new Entity("copy")).Add<AppEventsManager>();
        world.Step(1 / 60.0);

        Assert.Equal(["activation"], Types(sink));
    }
}
