using System.Globalization;
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Records the screen path of a press-drag-release stroke with a trail following it through the scene, and after
/// the release logs the stroke's overall direction and its curves: the largest sideways bulge of each bend.
/// </summary>
public sealed class AdvancedSwipeTracker : Component
{
    public float minSwipeTime;
    public bool canSwipe = true;
    public Template? trailPrefab;

    private const float RecordTolerance = 25f;
    private const float CurveThresholdSquared = 100f;

    private Entity? thisTrail;
    private Plane objPlane;
    private List<Vector2> pointTrack = [];
    private bool mouseDown;
    private bool swipeSuccessful;
    private Vector2 direction;
    private Vector2[]? curveOffsets;
    private float swipeTime;

    /// <summary>The stroke's recorded screen path.</summary>
    internal IReadOnlyList<Vector2> PointTrack => pointTrack;

    internal Entity? Trail => thisTrail;

    /// <summary>A vector as the log writes it: "(120.0, -3.5)".</summary>
    internal static string Format(Vector2 v) =>
        "(" + v.X.ToString("F1", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("F1", CultureInfo.InvariantCulture) + ")";

    /// <summary>
    /// One offset per curve: each maximal run of points on one side of the chord from the first point along
    /// <paramref name="chord"/>, represented by its point furthest from the chord. Points within 10 pixels of it are ignored.
    /// </summary>
    internal static Vector2[] FindCurves(IReadOnlyList<Vector2> points, Vector2 chord)
    {
        var normal = chord.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(new Vector2(-chord.Y, chord.X));
        var chordLengthSquared = chord.LengthSquared();
        var curves = new List<Vector2>();
        var curveIndex = -1;
        var lastSign = 0;
        var best = 0f;
        var p0 = points[0];
        for (var i = 1; i < points.Count - 1; i++)
        {
            var d = points[i] - p0;
            var projection = chordLengthSquared > 0f ? chord * (Vector2.Dot(d, chord) / chordLengthSquared) : Vector2.Zero;
            var offset = d - projection;
            var sign = Vector2.Dot(normal, offset) >= 0f ? 1 : -1;
            var lengthSquared = offset.LengthSquared();
            if (lengthSquared < CurveThresholdSquared)
            {
                continue;
            }

            if (sign != lastSign)
            {
                curveIndex++;
                best = 0f;
            }

            if (lengthSquared > best)
            {
                best = lengthSquared;
                if (curveIndex < curves.Count)
                {
                    curves[curveIndex] = offset;
                }
                else
                {
                    curves.Add(offset);
                }
            }

            lastSign = sign;
        }

        return [.. curves];
    }

    protected override void OnBegin()
    {
        mouseDown = false;
        swipeSuccessful = false;
        var camera = World.MainCamera ?? throw new InvalidOperationException("The swipe tracker needs a main camera.");
        var normal = -camera.Entity.Forward;
        objPlane = new Plane(normal, -Vector3.Dot(normal, Entity.Position));
    }

    protected override void OnFrame()
    {
        if (!canSwipe)
        {
            return;
        }

        var input = World.Input;
        if (input.PointerPressed && !Extensions.IsPointerOverUI_OverlayCanvas())
        {
            pointTrack = [];
            mouseDown = true;
            StartRoutine(Record(pointTrack));
            swipeTime = (float)World.Clock.Time;
            if (trailPrefab is not null)
            {
                thisTrail = World.Spawn(trailPrefab, Entity.Position, Quaternion.Identity);
                PlaceTrail();
            }
        }
        else if (input.PointerHeld && mouseDown)
        {
            PlaceTrail();
        }
        else if (input.PointerReleased && mouseDown)
        {
            mouseDown = false;
            swipeTime = (float)World.Clock.Time - swipeTime;
            if (thisTrail is not null)
            {
                thisTrail.Destroy();
                thisTrail = null;
            }
        }

        if (swipeSuccessful)
        {
            Report();
        }
    }

    private void Report()
    {
        swipeSuccessful = false;
        World.Log.Info("Swipe overall direction: " + Format(direction));
        if (direction.LengthSquared() < 1e-10f)
        {
            World.Log.Warning("Invalid Direction");
            return;
        }

        if (curveOffsets is null)
        {
            World.Log.Info("No Curves");
            curveOffsets = [];
        }

        foreach (var curve in curveOffsets)
        {
            World.Log.Info("Curve " + Format(curve));
        }
    }

    private void PlaceTrail()
    {
        if (thisTrail is null || World.MainCamera is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(World.Input.PointerPosition);
        var facing = Vector3.Dot(objPlane.Normal, ray.Direction);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return;
        }

        var distance = -(Vector3.Dot(objPlane.Normal, ray.Origin) + objPlane.D) / facing;
        if (distance > 0f)
        {
            thisTrail.Position = ray.PointAt(distance);
        }
    }

    // Stepped after the frame's updates, so in the release frame the duration is already stored.
    private IEnumerator<Wait> Record(List<Vector2> track)
    {
        var lastPos = World.Input.PointerPosition;
        track.Add(lastPos);
        while (mouseDown)
        {
            var position = World.Input.PointerPosition;
            if (Vector2.DistanceSquared(lastPos, position) >= RecordTolerance)
            {
                track.Add(position);
                lastPos = position;
            }

            yield return Wait.NextFrame;
        }

        if (track.Count < 2 || swipeTime < minSwipeTime)
        {
            yield break;
        }

        swipeSuccessful = true;
        direction = track[^1] - track[0];

        // A two-point stroke has no interior points, hence no curves to speak of.
        curveOffsets = track.Count > 2 ? FindCurves(track, direction) : null;
    }
}
