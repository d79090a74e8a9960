/*
 * Assembles the game scene's world in code, with no asset file behind it. Build is the way in: it
 * makes the ground and edges, then the basket, arrow, teleporters and character, then the level
 * entity, which is handed the basket, the arrow's renderer and the catalogue, and finally the
 * cameras. The private methods each return a finished entity, which Build adds to the scene. Fruit
 * and trees are not placed here; Catalogue wraps their builders in templates for the level's
 * generator. The layout constants and the lazily made icons are the shared state.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The world of the game scene: the fenced field, the basket, a pair of teleporters, the character, the
/// level's generator and manager with the fruit catalogue, the isometric cameras and the grass.
/// </summary>
public static class GameWorldScene
{
    /// <summary>Half the side of the square that the edge walls close.</summary>
    public const float FieldHalf = 8f;

    /// <summary>Where the teleporters stand, on the field's diagonal that reads left to right on screen.</summary>
    public const float TeleporterOffset = 5.5f;

    /// <summary>
    /// Used by both CameraRotation and GuideArrow. Edges relies on it too: at -45 the south and
    /// east sides are nearest the viewer, so another quarter would put the solid walls on the far
    /// sides.
    /// </summary>
    public const float CameraYawDegrees = -45f;
    public const float CameraPitchDegrees = 35f;
    /// <summary>
    /// Given to the main and the effects camera alike, so their pictures stay at the same scale.
    /// </summary>
    public const float CameraSize = 7f;

    /// <summary>How far behind the character, along the ground, the camera follows.</summary>
    public const float CameraTrail = 2f;

    /// <summary>
    /// Measured from the basket at the origin, this is about 1.56 away towards the camera. The
    /// basket's trigger (0.55) and the character's capsule (0.22) meet at 0.77, so play starts
    /// outside the delivery volume. The camera's first position is worked out from this point too.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(1.1f, 0f, -1.1f);

    /// <summary>
    /// Height and thickness of the edge colliders, for fences as well as walls; the meshes have
    /// their own sizes.
    /// </summary>
    private const float WallHeight = 1.1f;
    private const float WallThickness = 0.4f;

    /// <summary>The kinds whose plants are small, faded only when the character is right at them.</summary>
    private static readonly FruitName[] SmallPlants = [FruitName.Eggplant, FruitName.Tomato];

    /// <summary>
    /// Built on first use and then kept, so repeated calls to Catalogue share the same pictures.
    /// The array is indexed by the enum's number, so the values of FruitName must run from 0
    /// without gaps; a gap would put the highest kind past the end.
    /// </summary>
    private static readonly Lazy<Picture[]> Icons = new(() =>
    {
        var icons = new Picture[Enum.GetValues<FruitName>().Length];
        foreach (var kind in Enum.GetValues<FruitName>())
        {
            icons[(int)kind] = Picture.Icon(kind + "Icon", FruitMeshes.For(kind), [ArtMaterials.Lit(kind + "Icon")]);
        }

        return icons;
    });

    /// <summary>The camera's turn: looking along (-x, +z), so screen right is (+x, +z) and screen up (-x, +z).</summary>
    public static Quaternion CameraRotation => Quaternion.CreateFromYawPitchRoll(
        CameraYawDegrees * (MathF.PI / 180f), CameraPitchDegrees * (MathF.PI / 180f), 0f);

    public static void Build(SceneContent content)
    {
        content.Add(Ground());
        content.Add(Edges());

        // The basket and arrow are made before the level because its manager takes references to
        // them.
        var basket = content.Add(Basket());
        var arrow = content.Add(GuideArrow());
        var (teleporterA, teleporterB) = Teleporters();
        content.Add(teleporterA);
        content.Add(teleporterB);

        var player = content.Add(Character());

        var level = new Entity("Level");
        level.Add(new LevelCreator { fruitNameToFruit = Catalogue() });
        level.Add(new LevelManager { basketTransform = basket, arrow = arrow.Get<Renderer>()! });
        content.Add(level);

        content.Add(MainCamera(player));
    }

    /// <summary>Every kind's fruit, tree and icon.</summary>
    public static FruitNameToFruit Catalogue()
    {
        // A new catalogue for each call; just the icons are shared between calls.
        var catalogue = new FruitNameToFruit();
        foreach (var kind in Enum.GetValues<FruitName>())
        {
            var fruitKind = kind;
            // The lambdas keep this pass's kind, so each template builds its own fruit or tree
            // whenever it is run.
            catalogue.Add(kind, new aFruit(
                new Template(kind + "Fruit", () => FruitEntity(fruitKind)),
                new Template(kind + "Tree", () => TreeEntity(fruitKind)),
                Icons.Value[(int)kind]));
        }

        return catalogue;
    }

    private static Entity FruitEntity(FruitName kind)
    {
        var fruit = new Entity(kind + "Fruit") { Tag = Tags.FRUIT };
        // The fruit's origin is held at FruitHeight above the ground, so the model is lowered by
        // the same amount to rest on it. The glow below needs the same offset to stay with the
        // model.
        var model = fruit.AddChild(new Entity("Model") { LocalPosition = new(0f, -LevelCreator.FruitHeight, 0f) });
        model.Add(new Renderer { Mesh = FruitMeshes.For(kind), SharedMaterials = [ArtMaterials.Lit(kind + "Fruit")], CastsBlobShadow = true, BlobShadowRadius = 0.15f });
        var glow = fruit.AddChild(new Entity("Glow") { LocalPosition = new(0f, -LevelCreator.FruitHeight, 0f) });
        glow.Add(Renderer.Create(PropMeshes.GlowHalo, ArtMaterials.Glow(new Rgba(0f, 1f, 0f, Fruit.GlowAlpha))));
        // Starts hidden; the Fruit component is given the glow and the model to work with.
        glow.SetActive(false);
        fruit.Add(new Fruit { fruitName = kind, fruitModel = model, glow = glow });
        return fruit;
    }

    private static Entity TreeEntity(FruitName kind)
    {
        // IndexOf gives -1 for a kind that is not listed, so Eggplant and Tomato get FTREE and the
        // other kinds TREE. A new small plant must be added to SmallPlants or it is treated as a
        // large one.
        var tree = new Entity(kind + "Tree") { Tag = Array.IndexOf(SmallPlants, kind) >= 0 ? Tags.FTREE : Tags.TREE };
        tree.Add(new Renderer { Mesh = TreeMeshes.For(kind), SharedMaterials = [ArtMaterials.Tree(kind + "Tree")], CastsBlobShadow = true, BlobShadowRadius = 0.6f });
        return tree;
    }

    private static Entity Ground()
    {
        var ground = new Entity("Field") { Layer = Layers.Ground };
        ground.Add(Renderer.Create(PropMeshes.Field, ArtMaterials.Lit("Field")));
        return ground;
    }

    /// <summary>Solid walls on the two sides nearest the camera (the cut-out opens them), fences on the far two.</summary>
    private static Entity Edges()
    {
        var edges = new Entity("Edges");
        // The cast drops any remainder, so the piece length should divide the 16-unit side. A
        // length of 2 would give 8 pieces, while 3 would give 5 and leave the last unit of each
        // side open.
        var pieces = (int)(2f * FieldHalf / PropMeshes.EdgePieceLength);
        // Pieces are built with their length along x; a quarter turn about the vertical lays them
        // along z for the east and west sides, collider included.
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        for (var i = 0; i < pieces; i++)
        {
            // Centre of piece i, half a piece in from the corner: with a length of 2 the centres
            // would run from -7 to 7.
            var along = -FieldHalf + ((i + 0.5f) * PropMeshes.EdgePieceLength);
            edges.AddChild(EdgePiece("WallSouth", PropMeshes.Wall, ArtMaterials.Wall(), new Vector3(along, 0f, -FieldHalf), Quaternion.Identity));
            edges.AddChild(EdgePiece("WallEast", PropMeshes.Wall, ArtMaterials.Wall(), new Vector3(FieldHalf, 0f, along), alongZ));
            edges.AddChild(EdgePiece("FenceNorth", PropMeshes.Fence, ArtMaterials.Lit("Fence"), new Vector3(along, 0f, FieldHalf), Quaternion.Identity));
            edges.AddChild(EdgePiece("FenceWest", PropMeshes.Fence, ArtMaterials.Lit("Fence"), new Vector3(-FieldHalf, 0f, along), alongZ));
        }

        return edges;
    }

    /// <summary>
    /// Puts mesh and collider on one entity in the Walls layer, so fences stop the character just
    /// as walls do. The collider is raised by half its height to stand on the ground.
    /// </summary>
    private static Entity EdgePiece(string name, MeshData mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var piece = new Entity(name) { Layer = Layers.Walls, LocalPosition = position, LocalRotation = rotation };
        piece.Add(Renderer.Create(mesh, material));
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
        // A trigger reports contact without blocking, so the character can walk into the basket's
        // volume.
        basket.Add(new SphereCollider { IsTrigger = true, Radius = 0.55f, Center = new Vector3(0f, 0.3f, 0f) });
        basket.Add<BasketTrigger>();
        return basket;
    }

    /// <summary>An arrow standing over the basket, pointing down into it, shown while a fruit is carried.</summary>
    private static Entity GuideArrow()
    {
        // The quarter turn of pitch swings the arrow's local +z straight down; the yaw then turns
        // it about the vertical to match the camera.
        var rotation = Quaternion.CreateFromYawPitchRoll(CameraYawDegrees * (MathF.PI / 180f), MathF.PI / 2f, 0f);
        var arrow = new Entity("Arrow") { LocalPosition = new Vector3(0f, 1.5f, 0f), LocalRotation = rotation, LocalScale = new Vector3(1.6f) };
        // The renderer is switched off, not the entity. Build passes this same renderer to the
        // level manager, so it must sit on the entity returned here.
        arrow.Add(Renderer.Create(PropMeshes.GuideArrow, ArtMaterials.Unlit(Palette.Arrow, "Arrow"))).Enabled = false;
        return arrow;
    }

    private static (Entity A, Entity B) Teleporters()
    {
        var a = Teleporter("TeleporterA", new Vector3(-TeleporterOffset, 0f, -TeleporterOffset), 0);
        var b = Teleporter("TeleporterB", new Vector3(TeleporterOffset, 0f, TeleporterOffset), 1);
        // Linked after both pads exist, since each needs a reference to the other.
        var ta = a.Get<Teleporter>()!;
        var tb = b.Get<Teleporter>()!;
        ta.oppositeTelepoter = tb;
        tb.oppositeTelepoter = ta;
        return (a, b);
    }

    /// <summary>
    /// The colour is an index that picks the ring mesh, not a colour value.
    /// </summary>
    private static Entity Teleporter(string name, Vector3 position, int colour)
    {
        var pad = new Entity(name) { LocalPosition = position };
        pad.Add(Renderer.Create(PropMeshes.TeleporterPad, ArtMaterials.Lit(name)));
        pad.AddChild(new Entity("Ring")).Add(Renderer.Create(PropMeshes.TeleporterRing(colour), ArtMaterials.Unlit(Rgba.White, name + "Ring")));
        pad.Add(new SphereCollider { IsTrigger = true, Radius = 0.45f, Center = new Vector3(0f, 0.3f, 0f) });
        pad.Add<Teleporter>();
        return pad;
    }

    private static Entity Character()
    {
        var player = CharacterRig.Build("Player");
        player.LocalPosition = PlayerStart;
        player.Add(new Body());
        player.Add(new CapsuleCollider { Radius = 0.22f, Height = 0.9f, Center = new Vector3(0f, 0.45f, 0f) });
        // The rig must be built first: the three parts are looked up by name among its
        // descendants, and a renamed part would leave a null here without an error at this point.
        player.Add(new PlayerController
        {
            speedMultiplier = 3f,
            walkOffset = 0.001f,
            playerModel = player.FindDescendant(CharacterRig.ModelName)!,
            handtransform = player.FindDescendant(CharacterRig.HandName)!,
            grabTransform = player.FindDescendant(CharacterRig.GrabPointName)!,
        });
        Wardrobe.Dress(player);
        return player;
    }

    private static Entity MainCamera(Entity player)
    {
        var rotation = CameraRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // The view direction is flattened onto the ground and reversed. Without normalising, its
        // length would be cos 35°, about 0.82, and a trail of 2 would shrink to 1.64. With this
        // yaw the result is (0.71, 0, -0.71), so the camera starts near (2.51, 0, -2.51). A pitch
        // of 90 would leave no ground direction to normalise.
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
        });
        cameraEntity.Add<OrthographicCameraManager>();
        cameraEntity.Add<CameraManager>();

        // As a child with no offset or turn of its own, this camera shares the main one's pose.
        // Its size and planes must match the main camera's, or effects would be drawn out of line
        // with the scene.
        var effects = cameraEntity.AddChild(new Entity("Effects Camera") { Tag = Tags.EFFECTS_CAMERA, Layer = Layers.CameraEffects });
        var effectsCamera = effects.Add(new Camera
        {
            Orthographic = true,
            OrthographicSize = CameraSize,
            NearPlane = -60f,
            FarPlane = 60f,
            CullingMask = Layers.Mask(Layers.CameraEffects),
        });
        // The main camera's mask leaves out the CameraEffects layer and this one draws nothing
        // else, so without the overlay that layer would be missing from the main camera's picture.
        main.OverlayStack.Add(effectsCamera);
        return cameraEntity;
    }
}
