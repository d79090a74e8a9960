using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The world of the game scene: the fenced field, the basket, a pair of teleporters, the character, the
/// level's generator and manager with the fruit catalogue, the isometric cameras and the grass, all as they look
/// in the season of the level being played, with that season's air.
/// </summary>
public static class FieldBuilder
{
    /// <summary>Half the side of the square that the edge walls close.</summary>
    public const float FieldHalf = 8f;

    /// <summary>Where the teleporters stand, on the field's diagonal that reads left to right on screen.</summary>
    public const float TeleporterOffset = 5.5f;

    public const float CameraYawDegrees = -45f;
    public const float CameraPitchDegrees = 35f;
    public const float CameraSize = 7f;

    /// <summary>
    /// How far behind the character, along the ground, the camera follows: none, so the character stands at
    /// the middle of the picture and the interface along the top stays far from the field around it.
    /// </summary>
    public const float CameraTrail = 0f;

    /// <summary>
    /// How near the character a fruit is taken: where the fruit, drawn on the ground, meets the character's
    /// outline. Under half the least distance between two fruits, so no two are ever within reach together.
    /// </summary>
    public const float FruitReach = 0.64f;

    /// <summary>The character's body: the capsule that walls stop and that triggers feel.</summary>
    public const float CharacterRadius = 0.22f;

    /// <summary>
    /// At the basket: fruit lie at least 0.8 from the centre (the inner tree ring less the fruit ring), farther
    /// than a fruit's reach, so no fruit is within reach before the first press.
    /// </summary>
    public static readonly Vector3 PlayerStart = Vector3.Zero;

    private const int GrassPatchesPerSide = 4;
    private const int BladesPerPatch = 100;
    private const float WallHeight = 1.1f;
    private const float CutoutEyeDistance = 30f;
    private const float WallThickness = 0.4f;

    // Worked out once per kind: the reach runs over every vertex of the plant, and every tree of every level asks.
    private static readonly Lazy<string[]> FadeTags = new(() =>
        [.. Enum.GetValues<FruitName>().Select(kind => CoverReach(TreeMeshes.For(kind)) < LevelManager.FTreeRadius ? Tags.FTREE : Tags.TREE)]);

    private static readonly Lazy<Picture[]> Icons = new(() =>
    {
        var icons = new Picture[Enum.GetValues<FruitName>().Length];
        foreach (var kind in Enum.GetValues<FruitName>())
        {
            icons[(int)kind] = Picture.Icon(kind + "Icon", FruitMeshes.For(kind), [ArtMaterials.Lit(kind + "Icon")]);
        }

        return icons;
    });

    /// <summary>The icon of a fruit kind, the same picture wherever it is shown.</summary>
    public static Picture IconOf(FruitName kind) => Icons.Value[(int)kind];

    /// <summary>The camera's turn: looking along (-x, +z), so screen right is (+x, +z) and screen up (-x, +z).</summary>
    public static Quaternion CameraRotation => Quaternion.CreateFromYawPitchRoll(
        CameraYawDegrees * (MathF.PI / 180f), CameraPitchDegrees * (MathF.PI / 180f), 0f);

    /// <summary>The field of one level; returns the level manager that runs it.</summary>
    public static LevelManager Build(SceneContent content)
    {
        var look = SeasonLook.For(Season.OfLevel(LevelOf(content.World)));
        content.Add(Ground(look.Season));
        content.Add(Edges(look.Season));

        var basket = content.Add(Basket());
        var arrow = content.Add(GuideArrow(look.Marker));
        var (teleporterA, teleporterB) = Teleporters();
        content.Add(teleporterA);
        content.Add(teleporterB);

        var player = content.Add(Character());

        var level = new Entity("Level");
        level.Add(new LevelCreator { fruitNameToFruit = Catalogue(look) });
        var manager = level.Add(new LevelManager { basketTransform = basket, arrow = arrow.FindInDescendants<Renderer>(includeInactive: true)! });
        content.Add(level);

        content.Add(MainCamera(player, look));

        // The grass is the same field every level: made once and kept, so a level change does not scatter and
        // set up its 1,600 blades again (nor draw their places from the shared random source again).
        if (content.World.FindFirst<GrassManager>() is not { Entity.KeptAcrossLoads: true } grassManager)
        {
            var field = content.Add(Grass(look.Season));
            field.KeepAcrossLoads();
            grassManager = field.Get<GrassManager>()!;
        }

        content.Add(new Entity("Season")).Add(new SeasonScenery { look = look, grass = grassManager.Entity });
        return manager;
    }

    /// <summary>Every kind's fruit, tree and icon, in <paramref name="look"/>'s season (spring when not given).</summary>
    public static FruitNameToFruit Catalogue(SeasonLook? look = null)
    {
        look ??= SeasonLook.For(SeasonName.Spring);
        var catalogue = new FruitNameToFruit();
        foreach (var kind in Enum.GetValues<FruitName>())
        {
            var fruitKind = kind;
            catalogue.Add(kind, new aFruit(
                new Template(kind + "Fruit", () => FruitEntity(fruitKind, look.Marker)),
                new Template(kind + "Tree", () => ArtTemplates.Tree(fruitKind, FadeTag(fruitKind), look.Season)),
                Icons.Value[(int)kind]));
        }

        return catalogue;
    }

    /// <summary>The level the game is at in <paramref name="world"/>, 0 before there is a game.</summary>
    private static int LevelOf(World world) => world.Services.Get<GameManager>()?.Level ?? 0;

    /// <summary>
    /// A plant that can reach over the character on screen from farther than the near fade distance fades from
    /// the far one; the small ones only from the near one, so they stay solid while the player walks by.
    /// </summary>
    public static string FadeTag(FruitName kind) => FadeTags.Value[(int)kind];


    /// <summary>
    /// How far in front of the character (towards the camera) a plant can stand and still cover part of it on
    /// screen: a point at height h seen from the camera's pitch covers the ground h / tan(pitch) behind it.
    /// </summary>
    public static float CoverReach(MeshData plant)
    {
        var perHeight = 1f / MathF.Tan(CameraPitchDegrees * (MathF.PI / 180f));
        var reach = 0f;
        foreach (var p in plant.Positions)
        {
            reach = MathF.Max(reach, (p.Y * perHeight) + new Vector2(p.X, p.Z).Length());
        }

        return reach;
    }

    private static Entity FruitEntity(FruitName kind, Rgba marker)
    {
        var fruit = new Entity(kind + "Fruit") { Tag = Tags.FRUIT };

        // The fruit stands at its placing height; its model and halo rest on the ground below it.
        var model = fruit.AddChild(ArtTemplates.FruitModel(kind));
        model.LocalPosition = new Vector3(0f, -LevelCreator.FruitHeight, 0f);
        var glow = fruit.AddChild(ArtTemplates.Glow());
        glow.LocalPosition = model.LocalPosition;
        fruit.Add(new Fruit { fruitName = kind, fruitModel = model, glow = glow, triggerDistance = FruitReach });

        var ring = fruit.AddChild(new Entity("AskedRing") { LocalPosition = model.LocalPosition });
        var ringMaterial = ArtMaterials.Unlit(marker.WithAlpha(0.85f), "AskedRing");
        ringMaterial.Pass = RenderPass.Faded;
        ring.Add(Renderer.Create(PropMeshes.MarkerRing, ringMaterial));
        ring.SetActive(false);
        fruit.Add(new AskedFruitMarker { ring = ring });
        fruit.Add<ReachAsSeen>();
        return fruit;
    }

    /// <summary>Patches of blades over the field, one shared material that the grass manager and the level feed.</summary>
    private static Entity Grass(SeasonName season)
    {
        var material = ArtMaterials.Grass();
        var grass = new Entity("Grass Field");
        grass.Add(new GrassManager { grassMat = material });
        List<Template> blades = [ArtTemplates.GrassBlade(material, season: season)];
        var patch = 2f * FieldHalf / GrassPatchesPerSide;
        for (var i = 0; i < GrassPatchesPerSide; i++)
        {
            for (var j = 0; j < GrassPatchesPerSide; j++)
            {
                var centre = new Vector3(-FieldHalf + ((i + 0.5f) * patch), 0f, -FieldHalf + ((j + 0.5f) * patch));
                var controller = grass.AddChild(new Entity("Grass Patch") { LocalPosition = centre });

                // Its blades are drawn as one batch, kept while none of them changes.
                controller.Add(new InstancedGroup());
                controller.Add(new GrassController
                {
                    grassPrefabs = blades,
                    grassNumber = BladesPerPatch,
                    grassAreaWidth = patch,
                    grassAreaHeight = patch,
                });
            }
        }

        return grass;
    }

    private static Entity Ground(SeasonName season)
    {
        var ground = new Entity("Field") { Layer = Layers.Ground };
        ground.Add(Renderer.Create(PropMeshes.FieldIn(season), ArtMaterials.Lit("Field")));
        return ground;
    }

    /// <summary>Solid walls on the two sides nearest the camera (the cut-out opens them), fences on the far two.</summary>
    private static Entity Edges(SeasonName season)
    {
        var edges = new Entity("Edges");
        var pieces = (int)(2f * FieldHalf / PropMeshes.EdgePieceLength);
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        for (var i = 0; i < pieces; i++)
        {
            var along = -FieldHalf + ((i + 0.5f) * PropMeshes.EdgePieceLength);
            edges.AddChild(Solid(ArtTemplates.Wall("WallSouth", season), new Vector3(along, 0f, -FieldHalf), Quaternion.Identity));
            edges.AddChild(Solid(ArtTemplates.Wall("WallEast", season), new Vector3(FieldHalf, 0f, along), alongZ));
            edges.AddChild(Solid(Fence("FenceNorth", season), new Vector3(along, 0f, FieldHalf), Quaternion.Identity));
            edges.AddChild(Solid(Fence("FenceWest", season), new Vector3(-FieldHalf, 0f, along), alongZ));
        }

        return edges;
    }

    private static Entity Fence(string name, SeasonName season)
    {
        var fence = new Entity(name) { Layer = Layers.Walls };
        fence.Add(Renderer.Create(PropMeshes.FenceIn(season), ArtMaterials.Lit("Fence")));
        return fence;
    }

    /// <summary>An edge piece the character cannot pass, and that the cut-out's ray finds.</summary>
    private static Entity Solid(Entity piece, Vector3 position, Quaternion rotation)
    {
        piece.Layer = Layers.Walls;
        piece.LocalPosition = position;
        piece.LocalRotation = rotation;
        piece.Add(new BoxCollider
        {
            Size = new Vector3(PropMeshes.EdgePieceLength, WallHeight, WallThickness),
            Center = new Vector3(0f, WallHeight / 2f, 0f),
        });
        return piece;
    }

    private static Entity Basket()
    {
        var basket = new Entity("Basket");
        basket.Add(new Renderer { Mesh = PropMeshes.Basket, SharedMaterials = [ArtMaterials.Lit("Basket")], CastsBlobShadow = true, BlobShadowRadius = 0.45f });
        // The whole dirt patch delivers: the volume meets the character's body as soon as its feet reach the patch.
        basket.Add(new SphereCollider { IsTrigger = true, Radius = PropMeshes.DirtRadius - CharacterRadius, Center = new Vector3(0f, 0.3f, 0f) });
        basket.Add<BasketTrigger>();
        basket.Add<PatchDelivery>();
        return basket;
    }

    /// <summary>An arrow standing over the basket, pointing down into it, shown while a fruit is carried.</summary>
    private static Entity GuideArrow(Rgba tint)
    {
        // Stood up to point down, and turned to face the camera.
        var rotation = Quaternion.CreateFromYawPitchRoll(CameraYawDegrees * (MathF.PI / 180f), MathF.PI / 2f, 0f);
        var holder = new Entity("ArrowHolder") { LocalPosition = new Vector3(0f, 1.5f, 0f), LocalRotation = rotation, LocalScale = new Vector3(1.6f) };
        var arrow = holder.AddChild(ArtTemplates.GuideArrow(tint: tint)).Get<Renderer>()!;
        arrow.Enabled = false;
        holder.Add(new GuideArrowClearance { arrow = arrow });
        return holder;
    }

    private static (Entity A, Entity B) Teleporters()
    {
        var a = Teleporter("TeleporterA", new Vector3(-TeleporterOffset, 0f, -TeleporterOffset), 0);
        var b = Teleporter("TeleporterB", new Vector3(TeleporterOffset, 0f, TeleporterOffset), 1);
        var ta = a.Get<Teleporter>()!;
        var tb = b.Get<Teleporter>()!;
        ta.oppositeTelepoter = tb;
        tb.oppositeTelepoter = ta;
        return (a, b);
    }

    private static Entity Teleporter(string name, Vector3 position, int colour)
    {
        var pad = ArtTemplates.TeleporterPad(colour, name);
        pad.AddChild(EffectTemplates.PadSwirl(colour == 0 ? Palette.PadBlue : Palette.PadOrange));
        pad.LocalPosition = position;
        pad.Add(new SphereCollider { IsTrigger = true, Radius = 0.45f, Center = new Vector3(0f, 0.3f, 0f) });
        pad.Add<Teleporter>();
        return pad;
    }

    private static Entity Character()
    {
        var player = CharacterRig.Build("Player");
        player.LocalPosition = PlayerStart;
        player.Add(new Body());
        player.Add(new CapsuleCollider { Radius = CharacterRadius, Height = 0.9f, Center = new Vector3(0f, 0.45f, 0f) });
        player.Add(new PlayerController
        {
            speedMultiplier = 3f,
            walkOffset = 0.001f,
            playerModel = player.FindDescendant(CharacterRig.ModelName)!,
            handtransform = player.FindDescendant(CharacterRig.HandName)!,
            grabTransform = player.FindDescendant(CharacterRig.GrabPointName)!,
        });
        player.Add(new DrawnFigure { model = player.FindDescendant(CharacterRig.ModelName)! });
        player.Add<BendingGrass>();
        player.Add<SeeThroughTarget>();
        Wardrobe.Dress(player);
        return player;
    }

    private static Entity MainCamera(Entity player, SeasonLook look)
    {
        var rotation = CameraRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var behind = -Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var cameraEntity = new Entity("Main Camera") { LocalPosition = PlayerStart + (behind * CameraTrail), LocalRotation = rotation };

        // Orthographic: the picture does not depend on how far along its axis the camera stands, so its
        // depth range reaches behind it too.
        var main = cameraEntity.Add(new Camera
        {
            IsMain = true,
            Orthographic = true,
            OrthographicSize = CameraSize,
            NearPlane = -60f,
            FarPlane = 60f,
            CullingMask = Layers.Everything & ~Layers.Mask(Layers.Interface, Layers.CameraEffects),
            Background = look.Sky,
            SkyHaze = look.Haze,
        });
        cameraEntity.Add<OrthographicCameraManager>();
        cameraEntity.Add<CameraManager>();

        // The cut-out looks from a twin standing back along the view axis (see CameraMirror); it draws nothing.
        var eye = cameraEntity.AddChild(new Entity("Cut-out Eye") { LocalPosition = new Vector3(0f, 0f, -CutoutEyeDistance) });
        eye.Add(new Camera { Orthographic = true, OrthographicSize = CameraSize, NearPlane = -60f, FarPlane = 60f, CullingMask = 0 });
        eye.Add<CameraMirror>();
        eye.Add(new CutoutObjects { targetObject = player, wallMask = Layers.Mask(Layers.Walls) });

        cameraEntity.AddChild(Air(look.Season, rotation));
        return cameraEntity;
    }

    /// <summary>
    /// The season's air, riding with the camera so it always fills the view: level, but turned with the camera, so
    /// its box runs across the picture and along the ground away from the viewer.
    /// </summary>
    private static Entity Air(SeasonName season, Quaternion cameraRotation)
    {
        var level = Quaternion.CreateFromAxisAngle(Vector3.UnitY, CameraYawDegrees * (MathF.PI / 180f));
        var toCamera = Quaternion.Inverse(cameraRotation);
        var air = new Entity("Air")
        {
            LocalRotation = toCamera * level,
            LocalPosition = Vector3.Transform(Vector3.Transform(SeasonAir.BoxCentre, level), toCamera),
        };
        air.Add(SeasonAir.For(season));
        return air;
    }
}
