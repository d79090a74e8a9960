using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The character's parts, each modelled around the joint it turns about, facing +z. Sizes fit
/// <see cref="CharacterRig"/>: about 0.9 units tall with a big head, in a casual-game style.
/// </summary>
public static class CharacterMeshes
{
    public const float LegLength = 0.24f;
    public const float TorsoHeight = 0.3f;
    public const float ArmLength = 0.2f;
    public const float HeadRadius = 0.17f;

    private static readonly Lazy<MeshData> HeadMesh = new(BuildHead);
    private static readonly Lazy<Clothes> EverydayClothes = new(() => Dress(Palette.Shirt, Palette.Overalls));

    /// <summary>Head with face and hair; its pivot is the neck.</summary>
    public static MeshData Head => HeadMesh.Value;

    /// <summary>The character's own shirt and overalls.</summary>
    public static Clothes Everyday => EverydayClothes.Value;

    /// <summary>Torso in shirt and overalls; its pivot is the hips.</summary>
    public static MeshData Body => Everyday.Body;

    /// <summary>Sleeve and round hand, hanging down from the shoulder pivot.</summary>
    public static MeshData Arm => Everyday.Arm;

    /// <summary>Trouser leg and shoe, hanging down from the hip pivot.</summary>
    public static MeshData Leg => Everyday.Leg;

    /// <summary>
    /// The clothed parts with the shirt and overalls in the given colours. The colours are painted into the
    /// meshes rather than tinted by the material, so a colour shows as itself over the whole outfit.
    /// </summary>
    public static Clothes Dress(Rgba shirt, Rgba overalls) => new(BuildBody(shirt, overalls), BuildArm(shirt), BuildLeg(overalls));

    /// <summary>
    /// The whole character standing in <paramref name="clothes"/>, turned to face the icon camera a little from
    /// the side, as one mesh: how a shop shows an outfit. With <paramref name="pack"/> it carries that on its back
    /// and stands turned away, so the pack shows first.
    /// </summary>
    public static MeshData Figure(Clothes clothes, string name, MeshData? pack = null)
    {
        var b = new MeshBuilder();
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * (pack is null ? 0.85f : 0.15f));
        var hips = new Vector3(0f, LegLength, 0f);
        var shoulders = hips + new Vector3(0f, TorsoHeight - 0.05f, 0f);
        Append(b, clothes.Leg, facing, hips + new Vector3(-0.065f, 0f, 0f));
        Append(b, clothes.Leg, facing, hips + new Vector3(0.065f, 0f, 0f));
        Append(b, clothes.Body, facing, hips);
        Append(b, clothes.Arm, facing, shoulders + new Vector3(-0.155f, 0f, 0f));
        Append(b, clothes.Arm, facing, shoulders + new Vector3(0.155f, 0f, 0f));
        Append(b, Head, facing, hips + new Vector3(0f, TorsoHeight - 0.01f, 0f));
        if (pack is not null)
        {
            Append(b, pack, facing, hips);
        }

        return b.Build(name);
    }

    private static void Append(MeshBuilder b, MeshData part, Quaternion facing, Vector3 at)
    {
        using (b.With(Vector3.Transform(at, facing), facing))
        {
            Append(b, part);
        }
    }

    /// <summary>Adds <paramref name="part"/> whole to <paramref name="b"/>, through the builder's current transform.</summary>
    internal static void Append(MeshBuilder b, MeshData part)
    {
        var colors = part.Colors;
        var first = b.VertexCount;
        for (var i = 0; i < part.VertexCount; i++)
        {
            b.Vertex(part.Positions[i], part.Normals[i], colors is null ? Rgba.White : colors[i], Vector2.Zero);
        }

        var indices = part.Indices;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            b.Indexed((ushort)(first + indices[i]), (ushort)(first + indices[i + 1]), (ushort)(first + indices[i + 2]));
        }
    }

    private static MeshData BuildHead()
    {
        var b = new MeshBuilder { Variation = 0.03f };
        var centre = new Vector3(0f, HeadRadius * 0.92f, 0f);
        b.SmoothIcosphere(centre, new(HeadRadius, HeadRadius * 0.95f, HeadRadius), 2, Palette.Skin);
        // Hair: a cap over the back and top, a fringe over the brow.
        // Kept behind the face plane so no hair shows through the face.
        b.Icosphere(centre + new Vector3(0f, 0.045f, -0.035f), new(HeadRadius * 1.07f, HeadRadius * 0.88f, HeadRadius * 1.0f), 1, Palette.Hair);
        b.Icosphere(centre + new Vector3(0.03f, 0.11f, 0.07f), new(0.11f, 0.05f, 0.08f), 1, Palette.Hair);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Icosphere(centre + new Vector3(side * 0.06f, 0.0f, HeadRadius * 0.93f), new(0.022f, 0.032f, 0.012f), 1, Palette.Eye);
            b.Icosphere(centre + new Vector3((side * 0.06f) + 0.008f, 0.012f, (HeadRadius * 0.93f) + 0.008f), new(0.007f, 0.007f, 0.004f), 0, Rgba.White);
            b.Icosphere(centre + new Vector3(side * 0.1f, -0.045f, HeadRadius * 0.8f), new(0.03f, 0.018f, 0.012f), 0, Palette.Cheek);
        }

        // A small smile.
        b.Box(centre + new Vector3(0f, -0.06f, HeadRadius * 0.94f), new(0.04f, 0.01f, 0.01f), Palette.Eye);
        return b.Build("CharacterHead");
    }

    private static MeshData BuildBody(Rgba shirt, Rgba overalls)
    {
        var b = new MeshBuilder { Variation = 0.03f };
        b.Lathe([new(0f, -0.02f), new(0.1f, -0.015f), new(0.13f, 0.05f), new(0.135f, 0.13f), new(0.125f, 0.2f), new(0.11f, 0.27f), new(0.05f, TorsoHeight), new(0f, TorsoHeight)],
            10, [overalls, overalls, overalls, shirt, shirt, shirt, shirt]);
        // The overalls' bib and straps.
        b.Box(new(0f, 0.17f, 0.115f), new(0.13f, 0.1f, 0.03f), overalls);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new(side * 0.055f, 0.235f, 0.1f), new(0.025f, 0.06f, 0.03f), overalls);
            b.Icosphere(new(side * 0.05f, 0.2f, 0.132f), new(0.012f, 0.012f, 0.006f), 0, Palette.Gold);
        }

        return b.Build("CharacterBody");
    }

    private static MeshData BuildArm(Rgba shirt)
    {
        var b = new MeshBuilder { Variation = 0.03f };
        b.Tube([new(0f, 0.02f, 0f), new(0f, -0.08f, 0f), new(0f, -ArmLength + 0.04f, 0f)], [0.045f, 0.038f, 0.032f], 6,
            [shirt, Palette.Skin]);
        b.Icosphere(new(0f, -ArmLength + 0.01f, 0f), new(0.042f, 0.042f, 0.042f), 1, Palette.Skin);
        return b.Build("CharacterArm");
    }

    private static MeshData BuildLeg(Rgba overalls)
    {
        var b = new MeshBuilder { Variation = 0.03f };
        b.Tube([new(0f, 0.02f, 0f), new(0f, -LegLength + 0.05f, 0f)], [0.055f, 0.048f], 6, overalls);
        b.Box(new(0f, -LegLength + 0.03f, 0.025f), new(0.09f, 0.06f, 0.14f), Palette.Shoe);
        return b.Build("CharacterLeg");
    }

    /// <summary>The parts that wear clothes, all in one outfit.</summary>
    public sealed record Clothes(MeshData Body, MeshData Arm, MeshData Leg);
}
