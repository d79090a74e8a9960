using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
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

    // Each label and progress text is made once for the process, by the first level that can show it, so
    // neither the countdown nor a delivery allocates.
    private static readonly string?[] TimeLabels = new string?[60 * 60];
    private static readonly Dictionary<(int Done, int Count), string> ProgressTexts = [];

    private readonly List<Entity> found = [];
    // The blades outlive a level (the field is kept), so what is known about them is kept with the world.
    private static readonly ConditionalWeakTable<World, GrassGroups> GrassOfWorld = [];
    private readonly List<Renderer> renderers = [];
    private readonly Dictionary<Entity, Material[]> treeMaterials = [];
    private readonly List<Material> materials = [];
    private long shownSeconds = -1;

    public static LevelManager Instance => Services.OfCurrentWorld<LevelManager>()!;

    /// <summary>The basket, into which delivered fruit fly.</summary>
    public Entity basketTransform = null!;

    /// <summary>The guide arrow shown while a fruit is carried; the player controller switches it.</summary>
    public Renderer arrow = null!;

    public int objectiveIndex;

    public FruitName[] Objectives = [];

    public float time;

    public bool canTimeDecrease;

    /// <summary>Raised once for every delivered fruit, after the level has counted it (and, for the last one, been won).</summary>
    public event Action? ObjectiveDelivered;

    public void InitializeLevel(FruitName[] objs)
    {
        objectiveIndex = 0;
        Objectives = objs;
        UIManager.Instance!.setObjective(GetCurrentObjective(), ProgressText());
        time = SecondsFor(Objectives.Length);
        PrepareTexts();
    }

    /// <summary>The countdown a level of <paramref name="objectives"/> asked kinds starts with.</summary>
    public static float SecondsFor(int objectives) => (SecondsPerObjective * objectives) + ExtraSeconds;

    public FruitName GetCurrentObjective() => Objectives[objectiveIndex];

    public void CompleteAnObjective()
    {
        objectiveIndex++;
        if (objectiveIndex < Objectives.Length)
        {
            UIManager.Instance!.setObjective(GetCurrentObjective(), ProgressText());
        }
        else
        {
            UIManager.Instance!.setObjective(Objectives[^1], ProgressText());
            PlayerController.Instance.Win();
        }

        ObjectiveDelivered?.Invoke();
    }

    /// <summary>Minutes and seconds of a remaining time, rounded to the millisecond first.</summary>
    public static (long Minutes, long Seconds) SplitTime(float seconds)
    {
        var milliseconds = (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        var whole = milliseconds / 1000;
        return (whole / 60 % 60, whole % 60);
    }

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.PerScene);

    private string ProgressText() => ProgressTextOf(objectiveIndex, Objectives.Length);

    private static string ProgressTextOf(int done, int count)
    {
        lock (ProgressTexts)
        {
            if (!ProgressTexts.TryGetValue((done, count), out var text))
            {
                text = done.ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
                ProgressTexts[(done, count)] = text;
            }

            return text;
        }
    }

    private static string TimeLabel(long minutes, long seconds)
    {
        var total = (minutes * 60) + seconds;
        return TimeLabels[total] ??= string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}");
    }

    // Everything this level can show, made now rather than in play.
    private void PrepareTexts()
    {
        for (var done = 0; done <= Objectives.Length; done++)
        {
            ProgressTextOf(done, Objectives.Length);
        }

        var (minutes, seconds) = SplitTime(time);
        for (var total = (minutes * 60) + seconds; total >= 0; total--)
        {
            TimeLabel(total / 60 % 60, total % 60);
        }
    }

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
            UIManager.Instance!.timeText.Text = TimeLabel(minutes, seconds);
        }
    }

    private void FadeTrees(string tag, float radius, Vector2 bodyGround)
    {
        World.FindAllWithTag(tag, found);
        var t = Math.Min(1f, FadeRate * World.Clock.PhysicsStep);
        foreach (var tree in found)
        {
            var position = tree.Position;
            var distance = Vector2.Distance(new Vector2(position.X, position.Z), bodyGround);
            SetTreeMat(tree, distance < radius, t);
        }
    }

    private void SetTreeMat(Entity go, bool isTransparent, float t)
    {
        foreach (var material in TreeMaterials(go))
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

    // A tree's materials in stepping order, gathered on its first step: its own renderer's first, then every
    // renderer's of the tree and its descendants, so the own ones come twice. A tree whose renderers are all on
    // child objects has none and never changes. Trees keep their parts, so the list stays true.
    private Material[] TreeMaterials(Entity tree)
    {
        if (treeMaterials.TryGetValue(tree, out var list))
        {
            return list;
        }

        var own = tree.Get<Renderer>();
        if (own is null)
        {
            list = [];
        }
        else
        {
            renderers.Clear();
            tree.CollectInDescendants(renderers);
            materials.Clear();
            materials.AddRange(own.Materials);
            foreach (var r in renderers)
            {
                materials.AddRange(r.Materials);
            }

            list = [.. materials];
        }

        treeMaterials[tree] = list;
        return list;
    }

    // Every blade's material ends up with its own transparency and the body's position. The position is the same
    // for all, so it is written once to the material the blades' instances read through; a transparency is written
    // only when it changes, and only blades near the player can change.
    private void UpdateGrass(Vector3 body)
    {
        var blades = GrassOfWorld.GetValue(World, static _ => new GrassGroups(GrassRadius));

        // Look again only when what carries a tag, or what is switched on, has changed since the last look.
        if (blades.LookedAt != World.TagMembershipVersion)
        {
            blades.LookedAt = World.TagMembershipVersion;
            World.FindAllWithTag(Tags.GRASS, blades.Found);
            blades.Take();
        }

        var obstacle = new Vector4(body, 0f);
        foreach (var material in blades.Shared)
        {
            if (material.GetVector(ShaderProperties.ObstaclePosition) != obstacle)
            {
                material.SetVector(ShaderProperties.ObstaclePosition, obstacle);
            }
        }

        var rbPos = new Vector2(body.X, body.Z);
        Vector3? camera = null;
        var cameraToBody = 0f;
        foreach (ref readonly var blade in blades.Candidates(rbPos))
        {
            var ground = blade.Ground;
            var d = Vector2.Distance(rbPos, ground);
            var value = GrassGroups.FarValue;
            if (d <= GrassRadius)
            {
                // Within the radius: more see-through in front of the player (seen from the camera) than behind.
                if (camera is null)
                {
                    camera = World.MainCamera!.Entity.Position;
                    cameraToBody = Vector3.Distance(camera.Value, new Vector3(body.X, 0f, body.Z));
                }

                var inFront = Vector3.Distance(camera.Value, new Vector3(ground.X, 0f, ground.Y)) < cameraToBody;
                value = inFront ? (d / 5f) + 0.45f : (d / 5.5f) + 0.5f;
            }

            blades.Set(blade, value);
        }

        blades.EndStep();
    }
}
