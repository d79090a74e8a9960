/*
 * Checks how many frames OpeningFrames.Play takes from a feed before the first picture.
 * CountingFeed counts each frame and passes it on to the base feed, so the world really advances.
 */
using Orchard.Desktop.Hosting;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

public sealed class OpeningFramesTests
{
    [Fact]
    public void The_frames_before_the_first_picture_go_through_the_feed_until_the_title_is_up()
    {
        var world = GameStart.CreateWorld(new WorldOptions { Seed = 3 }, autoplay: false);
        // A hundred frames are far more than needed, so stopping after two shows that the title
        // being up ended the play, not the feed.
        var feed = new CountingFeed(frames: 100);

        OpeningFrames.Play(world, feed);

        Assert.Equal(2, feed.Played);
        Assert.Equal((nameof(SceneName.GameScene), false), (world.Scenes.ActiveScene, world.Scenes.IsLoading));
        Assert.True(UIManager.Instance.IsOpen(PanelNames.MainMenu));
    }

    [Fact]
    public void A_recording_with_fewer_frames_than_the_opening_plays_only_those()
    {
        var world = GameStart.CreateWorld(new WorldOptions { Seed = 3 }, autoplay: false);
        var feed = new CountingFeed(frames: 1);

        OpeningFrames.Play(world, feed);

        Assert.Equal(1, feed.Played);
    }

    private sealed class CountingFeed(int frames) : FrameFeed
    {
        public int Played { get; private set; }

        /// <summary>
        /// With a feed of 1 this turns true after the first frame, which stops Play early.
        /// </summary>
        public override bool Finished => Played >= frames;

        public override void PlayFrame(World world, double measuredSeconds)
        {
            Played++;
            base.PlayFrame(world, measuredSeconds);
        }
    }
}
