/*
 * Steps a World by hand and looks at its state between steps. One test follows a scene load from
 * request to completion; the other scripts a pointer press and lets EdgeCounter, a probe
 * component, read the world's input in both its physics and its frame callback.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class SceneAndInputTests
{
    [Fact]
    public void A_scene_load_completes_in_the_next_frame_and_keeps_what_is_kept()
    {
        var world = new World();
        world.Scenes.Define("one", c => c.Add(new Entity("from one")));
        world.Scenes.Define("two", c => c.Add(new Entity("from two")));
        world.Scenes.LoadNow("one");
        var kept = world.Spawn(new Entity("kept"));
        kept.KeepAcrossLoads();
        // Scene one was loaded before "kept" was spawned, so its entity is the first root.
        var old = world.Roots[0];

        var load = world.Scenes.Load("two");
        Assert.False(load.IsDone);
        Assert.True(old.IsLive);
        world.Step(0.02);

        Assert.True(load.IsDone);
        Assert.False(old.IsLive);
        Assert.True(kept.IsLive);
        Assert.Equal(["kept", "from two"], world.Roots.Select(r => r.Name));
    }

    private sealed class EdgeCounter : Component
    {
        public int InPhysics;
        public int InFrame;

        protected internal override void OnPhysicsStep()
        {
            if (World.Input.PointerPressed)
            {
                InPhysics++;
            }
        }

        protected internal override void OnFrame()
        {
            if (World.Input.PointerPressed)
            {
                InFrame++;
            }
        }
    }

    [Fact]
    public void A_press_is_seen_once_by_the_physics_steps_and_once_by_the_frame()
    {
        var world = new World();
        var input = new ScriptedInput();
        world.Input.Source = input;
        var counter = world.Spawn(new Entity("counter")).Add(new EdgeCounter());
        // A step of zero time, so that the press falls between two steps and not before the first.
        world.Step(0.0);

        input.Press(new Vector2(10, 10));
        world.Step(0.1);
        // No new press comes here; one still reported would raise a count to 2.
        world.Step(0.1);

        Assert.Equal(1, counter.InPhysics);
        Assert.Equal(1, counter.InFrame);
    }
}
