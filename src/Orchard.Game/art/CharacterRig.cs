using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Builds the player character: a root with the animation state machine and <see cref="CharacterPose"/>,
/// a turnable model with hips, body, head, arms and legs, the hand point that carries a fruit and the
/// grab point that an appearing fruit flies to. The level adds the body, collider and controller.
/// </summary>
public static class CharacterRig
{
    public const string ModelName = "Model";
    public const string HipsName = "Hips";
    public const string BodyName = "Body";
    public const string HeadName = "Head";
    public const string LeftArmName = "ArmL";
    public const string RightArmName = "ArmR";
    public const string LeftLegName = "LegL";
    public const string RightLegName = "LegR";
    public const string HandName = "Hand";
    public const string GrabPointName = "GrabPoint";
    public const string ShadowName = "Shadow";

    public const string WalkSpeedParameter = "WalkSpeed";

    /// <summary>
    /// The hand point's scale. A carried fruit is scaled to 5 relative to the hand, so at 0.2 it keeps
    /// the size it had on the ground.
    /// </summary>
    public const float HandScale = 0.2f;

    /// <summary>Every trigger of the character; each enters the state of the same name from any state.</summary>
    public static readonly IReadOnlyList<string> Triggers =
        ["Idle", "IdleS", "IdleH", "IdleHS", "Walk", "WalkS", "WalkH", "WalkHS", "Grab", "Deposit", "Happy", "Sad"];

    public static Entity Build(string name = "Player")
    {
        var root = new Entity(name) { Tag = Tags.PLAYER };

        // On the root, not the model: it stays under the feet whichever way the character turns or leans.
        var shadowMaterial = ArtMaterials.Unlit(Rgba.White, "FootShadow");
        shadowMaterial.Pass = RenderPass.Faded;
        root.AddChild(new Entity(ShadowName)).Add(Renderer.Create(CharacterMeshes.FootShadow, shadowMaterial));
        var model = root.AddChild(new Entity(ModelName));
        var hips = model.AddChild(new Entity(HipsName) { LocalPosition = new(0f, CharacterMeshes.LegLength, 0f) });

        var body = hips.AddChild(new Entity(BodyName));
        body.Add(Renderer.Create(CharacterMeshes.Body, ArtMaterials.Lit("Character")));
        var head = body.AddChild(Part(HeadName, CharacterMeshes.Head, new(0f, CharacterMeshes.TorsoHeight - 0.01f, 0f)));
        var armL = body.AddChild(Part(LeftArmName, CharacterMeshes.Arm, new(-0.155f, CharacterMeshes.TorsoHeight - 0.05f, 0f)));
        var armR = body.AddChild(Part(RightArmName, CharacterMeshes.Arm, new(0.155f, CharacterMeshes.TorsoHeight - 0.05f, 0f)));
        body.AddChild(new Entity(HandName) { LocalPosition = new(0f, 0.08f, 0.24f), LocalScale = new(HandScale) });
        var legL = hips.AddChild(Part(LeftLegName, CharacterMeshes.Leg, new(-0.065f, 0f, 0f)));
        var legR = hips.AddChild(Part(RightLegName, CharacterMeshes.Leg, new(0.065f, 0f, 0f)));
        model.AddChild(new Entity(GrabPointName) { LocalPosition = new(0f, 0.45f, 0.4f) });

        var machine = root.Add<AnimationStateMachine>();
        foreach (var state in Triggers)
        {
            machine.AddState(state);
        }

        foreach (var trigger in Triggers)
        {
            machine.AddTransition(null, trigger, trigger);
        }

        root.Add(new CharacterPose
        {
            Machine = machine,
            Hips = hips,
            Body = body,
            Head = head,
            LeftArm = armL,
            RightArm = armR,
            LeftLeg = legL,
            RightLeg = legR,
        });
        return root;
    }

    private static Entity Part(string name, MeshData mesh, Vector3 at)
    {
        var e = new Entity(name) { LocalPosition = at };
        // One material per part keeps each renderer independent of the others' instances.
        e.Add(Renderer.Create(mesh, ArtMaterials.Lit("Character")));
        return e;
    }
}
