using Orchard.Runtime;

namespace Orchard.Desktop.Hosting;

/// <summary>
/// The frames a world plays before its first picture is drawn: the start-up scene asks for the game's scene, which
/// comes in a frame later, and only then is the title up. Played while the window opens, so the first picture
/// already shows the title; the pictures it shows are painted here too. The frames go through the feed like any
/// other, so a recording holds them and a replay plays them again.
/// </summary>
internal static class OpeningFrames
{
    // A world whose scenes go on asking for others is shown after this many frames all the same.
    private const int MostFrames = 4;

    /// <summary>Plays frames of no length until no scene load is waiting; then paints the pictures those frames show.</summary>
    public static void Play(World world, FrameFeed feed)
    {
        for (var played = 0; played < MostFrames && (played == 0 || world.Scenes.IsLoading) && !world.QuitRequested && !feed.Finished; played++)
        {
            feed.PlayFrame(world, 0.0);
        }

        var widgets = new List<Widget>();
        world.Interface.CollectDrawList(widgets);
        foreach (var widget in widgets)
        {
            if (widget is ImageView { IsActive: true, Picture: { Shape: PictureShape.Texture } picture })
            {
                _ = picture.Texture;
            }
        }
    }
}
