using System.Numerics;

namespace Orchard.Runtime;

/// <summary>Critically damped smoothing toward a goal that never overshoots it.</summary>
public static class Damping
{
    /// <summary>Shortest smoothing time; shorter ones would divide by almost nothing.</summary>
    public const float MinSmoothTime = 0.0001f;

    /// <summary>
    /// One step of <paramref name="current"/> toward <paramref name="goal"/>, reaching it in roughly
    /// <paramref name="smoothTime"/> seconds. <paramref name="velocity"/> is carried between steps.
    /// </summary>
    public static float SmoothDamp(float current, float goal, ref float velocity, float smoothTime, float deltaTime)
    {
        // The same step on one axis: the other two stay zero, so every operation is the scalar one.
        var along = new Vector3(velocity, 0f, 0f);
        var result = SmoothDamp(new Vector3(current, 0f, 0f), new Vector3(goal, 0f, 0f), ref along, smoothTime, deltaTime);
        velocity = along.X;
        return result.X;
    }

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float)"/>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var omega = 2f / MathF.Max(MinSmoothTime, smoothTime);
        var k = Factor(omega * deltaTime);
        var d = current - goal;
        var s = (velocity + (omega * d)) * deltaTime;
        velocity = (velocity - (omega * s)) * k;
        var result = goal + ((d + s) * k);
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            velocity = Vector3.Zero;
            return goal;
        }

        return result;
    }

    // A cheap, accurate stand-in for e^-x over the range a frame can have.
    private static float Factor(float x) => 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
}
