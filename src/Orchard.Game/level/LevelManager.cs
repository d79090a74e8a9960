using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Runs one level: the objectives in order, the countdown once play has begun, and on every physics step
/// the fading of trees near the player and the grass values around the player.
/// </summary>
public sealed class LevelManager : Component
{
    public const int SecondsPerObjective = 20;
    public const int ExtraSeconds = 30;
    public const float TreeRadius = 4.0f;
    public const float FTreeRadius = 2.4f;
    public const float TransparentAlpha = 0.2f;
    public const float OpaqueAlpha = 1.0f;
    public const float FadeRate = 3f;
    public const float GrassRadius = 2.8f;

    // Each label text is made once, the first time it is shown, so the countdown allocates nothing after.
    private static readonly string?[] TimeLabels = new string?[60 * 60];

    private readonly List<Entity> found = [];
    private readonly List<GrassBlade> blades = [];
    private readonly List<Material> grassShared = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Material> materials = [];
    private long shownSeconds = -1;

    public static LevelManager Instance { get; private set; } = null!;

    /// <summary>The basket, into which delivered fruit fly.</summary>
    public Entity basketTransform = null!;

    /// <summary>The guide arrow shown while a fruit is carried; the player controller switches it.</summary>
    public Renderer arrow = null!;

    public int objectiveIndex;

    public FruitName[] Objectives = [];

    public float time;

    public bool canTimeDecrease;

    public void InitializeLevel(FruitName[] objs)
    {
        objectiveIndex = 0;
        Objectives = objs;
        UIManager.Instance!.setObjective(GetCurrentObjective(), ProgressText());
        time = (SecondsPerObjective * Objectives.Length) + ExtraSeconds;
    }

    public FruitName GetCurrentObjective() => Objectives[objectiveIndex];

    public void CompleteAnObjective()
    {
        objectiveIndex++;
        if (objectiveIndex < Objectives.Length)
        {
            UIManager.Instance!.setObjective(GetCurrentObjective(), ProgressText());
            return;
        }

        UIManager.Instance!.setObjective(Objectives[^1], ProgressText());
        PlayerController.Instance.Win();
    }

    /// <summary>Minutes and seconds of a remaining time, rounded to the millisecond first.</summary>
    public static (long Minutes, long Seconds) SplitTime(float seconds)
    {
        var milliseconds = (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        var whole = milliseconds / 1000;
        return (whole / 60 % 60, whole % 60);
    }

    protected override void OnCreate() => Instance = this;

    private string ProgressText() =>
        objectiveIndex.ToString(CultureInfo.InvariantCulture) + "/" + Objectives.Length.ToString(CultureInfo.InvariantCulture);

    protected override void OnPhysicsStep()
    {
        if (canTimeDecrease)
        {
            CountDown();
        }

        var body = PlayerController.Instance.rb.Position;
        var bodyGround = new Vector2(body.X, body.Z);
        FadeTrees(Tags.TREE, TreeRadius, bodyGround);
        FadeTrees(Tags.FTREE, FTreeRadius, bodyGround);

        UpdateGrass(body);
    }

    private void CountDown()
    {
        time -= World.Clock.PhysicsStep;
        if (time < 0f)
        {
            time = 0f;
            canTimeDecrease = false;
            PlayerController.Instance.Fail();
        }

        var (minutes, seconds) = SplitTime(time);
        var total = (minutes * 60) + seconds;
        if (total != shownSeconds)
        {
            shownSeconds = total;
            UIManager.Instance!.timeText.Text = TimeLabels[total] ??= string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}");
        }
    }

    private void FadeTrees(string tag, float radius, Vector2 bodyGround)
    {
        World.FindAllWithTag(tag, found);
        foreach (var tree in found)
        {
            var position = tree.Position;
            var distance = Vector2.Distance(new Vector2(position.X, position.Z), bodyGround);
            SetTreeMat(tree, distance < radius);
        }
    }

    private void SetTreeMat(Entity go, bool isTransparent)
    {
        renderers.Clear();
        go.CollectInDescendants(renderers);
        var own = go.Get<Renderer>();
        if (own is null)
        {
            return;
        }

        // The tree's own materials come first and again among the collected ones, so they step twice.
        materials.Clear();
        materials.AddRange(own.Materials);
        foreach (var r in renderers)
        {
            materials.AddRange(r.Materials);
        }

        var t = Math.Min(1f, FadeRate * World.Clock.PhysicsStep);
        foreach (var material in materials)
        {
            var x = material.GetFloat(ShaderProperties.AlphaClip);
            if (isTransparent)
            {
                if (x > TransparentAlpha)
                {
                    var y = x + ((TransparentAlpha - x) * t);
                    material.SetFloat(ShaderProperties.AlphaClip, y < 0.21f ? TransparentAlpha : y);
                }
            }
            else if (x < OpaqueAlpha)
            {
                var y = x + ((OpaqueAlpha - x) * t);
                material.SetFloat(ShaderProperties.AlphaClip, y > 0.99f ? OpaqueAlpha : y);
            }
        }
    }

    // Every blade's material ends up with its own transparency and the body's position. The position is the same
    // for all, so it is written once to the material the blades' instances read through; a transparency is written
    // only when it changes, which away from the player is never. Blades stand still, so their ground points and
    // instances are looked up only when the set of grass changes.
    private void UpdateGrass(Vector3 body)
    {
        World.FindAllWithTag(Tags.GRASS, found);
        if (!SameBlades())
        {
            CollectBlades();
        }

        var obstacle = new Vector4(body, 0f);
        foreach (var material in grassShared)
        {
            if (material.GetVector(ShaderProperties.ObstaclePosition) != obstacle)
            {
                material.SetVector(ShaderProperties.ObstaclePosition, obstacle);
            }
        }

        var rbPos = new Vector2(body.X, body.Z);
        foreach (var blade in CollectionsMarshal.AsSpan(blades))
        {
            var d = Vector2.Distance(rbPos, blade.Ground);
            var value = d > GrassRadius ? 1.0f : NearGrassValue(blade.Ground, body, d);
            if (blade.Material.GetFloat(ShaderProperties.Transparency) != value)
            {
                blade.Material.SetFloat(ShaderProperties.Transparency, value);
            }
        }
    }

    // Within the radius: more see-through in front of the player (seen from the camera) than behind.
    private float NearGrassValue(Vector2 ground, Vector3 body, float d)
    {
        var camera = World.MainCamera!.Entity.Position;
        var inFront = Vector3.Distance(camera, new Vector3(ground.X, 0f, ground.Y)) < Vector3.Distance(camera, new Vector3(body.X, 0f, body.Z));
        return inFront ? (d / 5f) + 0.45f : (d / 5.5f) + 0.5f;
    }

    private bool SameBlades()
    {
        if (found.Count != blades.Count)
        {
            return false;
        }

        for (var i = 0; i < found.Count; i++)
        {
            if (found[i] != blades[i].Entity)
            {
                return false;
            }
        }

        return true;
    }

    private void CollectBlades()
    {
        blades.Clear();
        blades.EnsureCapacity(found.Count);
        grassShared.Clear();
        foreach (var grass in found)
        {
            var renderer = grass.Get<Renderer>()!;
            var material = renderer.Material;
            var position = grass.Position;
            blades.Add(new GrassBlade(grass, material, new Vector2(position.X, position.Z)));
            var shared = renderer.SharedMaterials[0];
            if (!grassShared.Contains(shared))
            {
                grassShared.Add(shared);
            }
        }
    }

    private readonly record struct GrassBlade(Entity Entity, Material Material, Vector2 Ground);
}
