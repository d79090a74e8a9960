using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The program's icon: painted by the game, and the file the package ships is that same picture.</summary>
public sealed class AppIconTests
{
    public const int PackageSize = 256;

    /// <summary>The icon file the package installs, in the repository beside the packaging script.</summary>
    private static string PackagedIcon => Path.Combine(RepositoryRoot(), "packaging", "linux", "orchard.png");

    [Fact]
    public void The_packaged_icon_is_the_painted_one()
    {
        var painted = AppIcon.Paint(PackageSize);

        // Set when the painting changed on purpose: the file is written anew, to be committed with the change.
        if (Environment.GetEnvironmentVariable("ORCHARD_WRITE_ICON") == "1")
        {
            File.WriteAllBytes(PackagedIcon, ImageCodec.EncodePng(painted));
        }

        var shipped = ImageCodec.Decode(File.ReadAllBytes(PackagedIcon));
        Assert.Equal((PackageSize, PackageSize), (shipped.Width, shipped.Height));
        Assert.True(painted.Pixels.AsSpan().SequenceEqual(shipped.Pixels), "packaging/linux/orchard.png is not the painted icon: run this test with ORCHARD_WRITE_ICON=1 and commit the file.");
    }

    [Fact]
    public void The_icon_is_an_opaque_tile_with_a_red_apple_in_its_middle()
    {
        var icon = AppIcon.Paint(64);
        byte[] Pixel(int x, int y) => icon.Pixels.AsSpan(((y * 64) + x) * 4, 4).ToArray();

        Assert.Equal(0, Pixel(0, 0)[3]);
        Assert.Equal(255, Pixel(32, 4)[3]);
        var middle = Pixel(32, 40);
        Assert.True(middle[0] > 150 && middle[1] < 80 && middle[3] == 255, string.Join(",", middle));
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Orchard.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository is not above " + AppContext.BaseDirectory);
    }
}
