using Orchard.Desktop.Hosting;
using Orchard.Runtime;
using Orchard.Runtime.Tests;

namespace Orchard.Desktop.Tests;

/// <summary>
/// The runtime opens the start-up profile itself, with no guard of ours: anything in its place that is not a
/// regular file is refused before it gets there, so a FIFO cannot hang the start.
/// </summary>
public sealed class StartupJitProfileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-jitprofile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task What_is_not_a_regular_file_in_the_profiles_place_is_refused_and_left_as_it_is(string kind)
    {
        var path = Path.Combine(folder, StartupJitProfile.FileName);
        if (kind == "fifo")
        {
            Fifo.Make(path);
        }
        else
        {
            Directory.CreateDirectory(path);
        }

        var sink = new CapturingLogSink();
        var log = new Log();
        log.AddSink(sink);

        var started = Task.Run(() => StartupJitProfile.Start(folder, log));

        Assert.Same(started, await Task.WhenAny(started, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.False(await started);
        Assert.Contains(sink.Messages, m => m.StartsWith("No start-up profile is kept: ", StringComparison.Ordinal));
        Assert.Equal(kind == "folder", Directory.Exists(path));
        Assert.Equal(kind == "fifo", File.Exists(path));
    }
}
