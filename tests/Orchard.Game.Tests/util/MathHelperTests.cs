/*
 * Tests the rotation smoothing, list shuffling and random index helpers. Smoothing takes its frame
 * time, and the index helper its random numbers, from a world that is never passed in, so those
 * tests create a World first, and smoothing also needs a Step. Shuffle instead receives a random
 * source, which CountingRandom wraps to count draws.
 */
using System.Numerics;
using Brivel;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class MathHelperTests
{
    [Fact]
    public void QuaternionSmoothDamp_takes_the_short_way_to_a_target_in_the_other_hemisphere()
    {
        var world = new World();
        world.Step(1.0 / 60.0);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // A quaternion and its negation describe the same rotation, so the target is the goal
        // written with the opposite sign. Smoothing towards it component by component would take
        // the long way round.
        var target = Quaternion.Negate(goal);
        Assert.True(Quaternion.Dot(rot, target) < 0f);

        var deriv = default(Quaternion);
        var previousAngle = Angle(rot, goal);
        for (var i = 0; i < 120; i++)
        {
            rot = Extensions.QuaternionSmoothDamp(rot, target, ref deriv, 0.1f);
            var angle = Angle(rot, goal);
            // The slack of 0.001 rad lies just above the noise of Angle, so only a real turn away
            // from the goal fails.
            Assert.True(angle <= previousAngle + 1e-3f, $"step {i} turned away: {angle} after {previousAngle}");
            previousAngle = angle;
            Assert.Equal(1f, rot.Length(), 4);
        }

        // Float noise in acos near 1 is about 7e-4 rad. It converges on -target (same rotation as target, rot's hemisphere), not on target itself.
        Assert.True(Quaternion.Dot(rot, goal) > 0.9999f);
        Assert.True(previousAngle < 2e-3f);
    }

    [Fact]
    public void QuaternionSmoothDamp_with_no_frame_time_changes_nothing()
    {
        var world = new World();
        // A step of zero length gives a frame time of zero; neither the rotation nor the
        // derivative may change, not even by rounding.
        world.Step(0.0);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        var deriv = new Quaternion(0.1f, 0.2f, 0.3f, 0.4f);

        var result = Extensions.QuaternionSmoothDamp(rot, Quaternion.Identity, ref deriv, 0.2f);

        Assert.Equal(rot, result);
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.4f), deriv);
    }

    [Fact]
    public void Shuffle_draws_nothing_for_short_lists_and_keeps_every_element()
    {
        var random = new CountingRandom(7);
        List<int> empty = [];
        List<int> one = [5];
        Extensions.Shuffle(empty, random);
        Extensions.Shuffle(one, random);
        Assert.Equal(0, random.Draws);
        Assert.Equal([5], one);

        var seen = new HashSet<string>();
        // The seed is fixed, so these 200 shuffles come out the same on every run.
        for (var i = 0; i < 200; i++)
        {
            List<int> list = [1, 2, 3];
            Extensions.Shuffle(list, random);
            Assert.Equal([1, 2, 3], list.Order());
            seen.Add(string.Join(",", list));
        }

        // Every one of the six orders comes up.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void GetUniqueRandomIndex_never_returns_the_current_index()
    {
        // The lower bound 0 is included and the upper bound 4 is not, so with 2 excluded the
        // possible results are 0, 1 and 3.
        var world = new World(new WorldOptions { Seed = 3 });
        var seen = new HashSet<int>();
        for (var i = 0; i < 100; i++)
        {
            var r = Utility.GetUniqueRandomIndex(2, 0, 4);
            Assert.InRange(r, 0, 3);
            Assert.NotEqual(2, r);
            seen.Add(r);
        }

        Assert.Equal([0, 1, 3], seen.Order());
        // The world is not used after its creation, so without this call the collector could
        // reclaim it during the loop.
        GC.KeepAlive(world);
    }

    /// <summary>
    /// The absolute value treats q and -q as equal, and the clamp stops a dot product slightly
    /// above 1 from making Acos return NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f));

    private sealed class CountingRandom(int seed) : Random(seed)
    {
        public int Draws { get; private set; }

        /// <summary>
        /// Only this overload is counted, so Draws stands for calls to Next(maxValue).
        /// </summary>
        public override int Next(int maxValue)
        {
            Draws++;
            return base.Next(maxValue);
        }
    }
}
