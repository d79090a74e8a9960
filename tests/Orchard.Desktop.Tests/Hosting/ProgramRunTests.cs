using Orchard.Runtime.Tests;

namespace Orchard.Desktop.Tests;

/// <summary>The real program, headless, as a child process: what it prints and how it treats its data folder.</summary>
public sealed class ProgramRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-program-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static Task<(int Code, string Output, string Errors)> Run(params string[] args) => ProgramRun.Run(args);

    [Fact]
    public async Task Standard_output_shows_problems_only_unless_verbose_and_the_log_file_keeps_everything()
    {
        var data = Path.Combine(folder, "data");

        var quiet = await Run("--headless", "--frames", "30", "--data-dir", data);
        var verbose = await Run("--headless", "--frames", "30", "--data-dir", data, "--verbose");

        Assert.Equal((0, "", ""), quiet);
        Assert.Equal(0, verbose.Code);
        Assert.Contains("[info] Loading Game State", verbose.Output, StringComparison.Ordinal);
        var log = await File.ReadAllTextAsync(Path.Combine(data, "orchard.log"));
        Assert.Equal(2, log.Split("[info] Loading Purchased Shop Items").Length - 1);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_used_leaves_the_game_playing_without_saving()
    {
        var file = Path.Combine(folder, "a-file");
        await File.WriteAllTextAsync(file, "mine");
        var fifo = Path.Combine(folder, "a-fifo");
        Fifo.Make(fifo);

        foreach (var path in new[] { file, fifo })
        {
            var (code, output, errors) = await Run("--headless", "--frames", "30", "--data-dir", path);

            Assert.Equal(0, code);
            Assert.Equal("", errors);
            Assert.StartsWith($"[error] The data folder {path} cannot be used", output, StringComparison.Ordinal);
            Assert.EndsWith("playing without saving.", output.TrimEnd(), StringComparison.Ordinal);
        }

        Assert.Equal("mine", await File.ReadAllTextAsync(file));
    }
}
