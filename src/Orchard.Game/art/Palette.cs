/*
 * Holds fixed colours as shared constants, parsed from hex once when the type is initialised. The
 * mesh builders in PropMeshes read them while building and write them into the vertices, so the
 * cached meshes keep the colours they were built with. Season-dependent colours come from
 * SeasonLook instead, which borrows only the dirt pair from here, for spring.
 */
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The game's soft, saturated colours, kept together so every mesh agrees.</summary>
internal static class Palette
{
    public static readonly Rgba Grass = Rgba.FromHex("#8CCB5E");
    public static readonly Rgba GrassLight = Rgba.FromHex("#A6DB6F");
    public static readonly Rgba GrassDark = Rgba.FromHex("#6FB04A");
    /// <summary>
    /// Reaches the ground only through spring's look; the other seasons set their own dirt, so a
    /// change here leaves their patches as they are.
    /// </summary>
    public static readonly Rgba Dirt = Rgba.FromHex("#C9A16B");
    public static readonly Rgba DirtDark = Rgba.FromHex("#A9804F");

    public static readonly Rgba Bark = Rgba.FromHex("#8A5A3B");
    public static readonly Rgba BarkDark = Rgba.FromHex("#6B4329");
    public static readonly Rgba PalmBark = Rgba.FromHex("#A98458");
    /// <summary>
    /// The hedge mixes this with Hedge and LeafLight and is built without a season, so these greens
    /// show on it all year.
    /// </summary>
    public static readonly Rgba Leaf = Rgba.FromHex("#4FA64A");
    public static readonly Rgba LeafLight = Rgba.FromHex("#6CC35A");
    public static readonly Rgba LeafDark = Rgba.FromHex("#3A8A3E");
    public static readonly Rgba PalmLeaf = Rgba.FromHex("#5DB84E");
    public static readonly Rgba CitrusLeaf = Rgba.FromHex("#2F7F45");
    public static readonly Rgba Stake = Rgba.FromHex("#B98D5A");

    public static readonly Rgba AppleRed = Rgba.FromHex("#C4203A");
    public static readonly Rgba BananaYellow = Rgba.FromHex("#F7D83B");
    public static readonly Rgba BananaTip = Rgba.FromHex("#5B4424");
    public static readonly Rgba CoconutBrown = Rgba.FromHex("#7A5232");
    public static readonly Rgba CoconutDark = Rgba.FromHex("#4E3320");
    public static readonly Rgba EggplantPurple = Rgba.FromHex("#5B2A86");
    public static readonly Rgba EggplantShine = Rgba.FromHex("#8A55B8");
    public static readonly Rgba LemonYellow = Rgba.FromHex("#FBE045");
    public static readonly Rgba TomatoRed = Rgba.FromHex("#FF6A2C");
    public static readonly Rgba Stem = Rgba.FromHex("#5E8C2F");
    public static readonly Rgba StemBrown = Rgba.FromHex("#6B4A2B");

    public static readonly Rgba Wicker = Rgba.FromHex("#D8A65E");
    public static readonly Rgba WickerDark = Rgba.FromHex("#A8773A");
    /// <summary>
    /// BuildWall picks the dark stone where the block's column number plus its row divides by
    /// three: in row 0, x = -0.5 gives 3 and is dark, while x = -1 gives 2 and is light.
    /// </summary>
    public static readonly Rgba Stone = Rgba.FromHex("#B8B2A7");
    public static readonly Rgba StoneDark = Rgba.FromHex("#948D82");
    public static readonly Rgba Hedge = Rgba.FromHex("#3F9A44");
    public static readonly Rgba Wood = Rgba.FromHex("#C89B63");
    public static readonly Rgba WoodDark = Rgba.FromHex("#9C7444");
    public static readonly Rgba PadBase = Rgba.FromHex("#5D6B7A");
    /// <summary>
    /// Ring index 0, with PadOrange as 1; BuildPadRing derives the paler top and the dimmer inner
    /// disc from it.
    /// </summary>
    public static readonly Rgba PadBlue = Rgba.FromHex("#3FD0FF");
    public static readonly Rgba PadOrange = Rgba.FromHex("#FF9A2E");
    /// <summary>
    /// Also colours the marker ring, whose edges are this colour at zero alpha.
    /// </summary>
    public static readonly Rgba Arrow = Rgba.FromHex("#FFF3B0");

    public static readonly Rgba Skin = Rgba.FromHex("#F6C9A0");
    public static readonly Rgba Hair = Rgba.FromHex("#6B3E26");
    public static readonly Rgba Shirt = Rgba.FromHex("#FF7F50");
    public static readonly Rgba Overalls = Rgba.FromHex("#3F6FD8");
    public static readonly Rgba Shoe = Rgba.FromHex("#5A3A2A");
    public static readonly Rgba Eye = Rgba.FromHex("#2B2320");
    public static readonly Rgba Cheek = Rgba.FromHex("#F59A8C");

    public static readonly Rgba Gold = Rgba.FromHex("#FFC83D");
    public static readonly Rgba ChestWood = Rgba.FromHex("#B0652E");
}
