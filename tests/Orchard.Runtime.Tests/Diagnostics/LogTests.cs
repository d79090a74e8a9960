/*
 * Checks that logging goes on when a sink fails, keeps each message on one line, filters by level,
 * and writes files that rotate at a size limit. The first tests send messages through a Log to
 * sinks held in memory, and the later ones use FileLogSink on real files and read them back. Two
 * of the file tests write to the sink directly, without a Log. The files live in a temporary
 * folder that belongs to one test and is deleted after it.
 */
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Counts before it throws, so Calls tells how often the log still tried it. The text from
    /// ToString is what the failure report names the sink by.
    /// </summary>
    private sealed class FailingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(in LogEntry entry)
        {
            Calls++;
            throw new IOException("No space left on device");
        }

        public override string ToString() => "a full disk";
    }

    [Fact]
    public void A_failing_sink_is_dropped_with_one_report_and_the_other_sinks_keep_every_line()
    {
        var report = new StringWriter();
        var log = new Log { FailureReport = report };
        var failing = new FailingSink();
        var kept = new CapturingLogSink();
        // The failing sink is added first, so the other one gets its lines only if the log carries
        // on past the exception.
        log.AddSink(failing);
        log.AddSink(kept);

        log.Info("first");
        log.Error(new InvalidOperationException("boom"), "second");
        log.Warning("third");

        // Three messages were logged but only the first reached this sink, so it was dropped after
        // one failure.
        Assert.Equal(1, failing.Calls);
        Assert.Equal(["first", "second: InvalidOperationException: boom", "third"], kept.Messages);
        var lines = report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[error] The log stops writing to a full disk: IOException: No space left on device", Assert.Single(lines));
    }

    [Fact]
    public void A_log_whose_every_sink_and_report_fail_still_returns()
    {
        var closed = new StringWriter();
        // Writing to a disposed StringWriter throws, so the report fails as well as both sinks.
        closed.Dispose();
        var log = new Log { FailureReport = closed };
        log.AddSink(new FailingSink());
        log.AddSink(new TextLogSink(closed));

        var thrown = Record.Exception(() =>
        {
            log.Error("nobody hears this");
            log.Info("nor this");
        });

        Assert.Null(thrown);
    }

    [Theory]
    [InlineData("plain text, ünïcode and a \\ stay", "plain text, ünïcode and a \\ stay")]
    [InlineData("line\nforged [error] line", "line\\nforged [error] line")]
    [InlineData("tab\tcr\r bell\u0007 esc\u001b[31m del\u007f", "tab\\tcr\\r bell\\u0007 esc\\u001b[31m del\\u007f")]
    [InlineData("c1\u0085 sep\u2028 bidi\u202eTXT", "c1\\u0085 sep\\u2028 bidi\\u202eTXT")]
    public void Control_characters_are_escaped_so_one_message_stays_one_line(string message, string written)
    {
        var sink = new CapturingLogSink();
        var log = new Log();
        log.AddSink(sink);

        log.Warning(message);

        Assert.Equal(written, Assert.Single(sink.Messages));
    }

    [Fact]
    public void The_console_shows_from_its_level_on()
    {
        var output = new StringWriter();
        var log = new Log();
        // The level belongs to this sink, and Warning itself is let through.
        log.AddSink(new TextLogSink(output, LogLevel.Warning));

        log.Info("routine");
        log.Warning("odd");
        log.Error("bad");

        Assert.Equal("[warning] odd\n[error] bad\n", output.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_log_file_rotates_at_its_size_and_keeps_one_older_file()
    {
        var path = Path.Combine(folder, "orchard.log");
        var log = new Log();
        // The block closes the sink before the files are measured and read.
        using (var sink = new FileLogSink(path, maxBytes: 1000))
        {
            log.AddSink(sink);
            for (var i = 0; i < 100; i++)
            {
                log.Info($"line {i:D3} " + new string('x', 40));
            }
        }

        Assert.Equal(["orchard.log", "orchard.log.1"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        // A line here takes 86 bytes: 28 for the time, 8 for the level with its spaces, 49 of
        // message and a newline. Eleven lines make 946 bytes and a twelfth would pass 1000, so a
        // full file falls in this range.
        Assert.InRange(new FileInfo(path + ".1").Length, 900, 1000);
        Assert.EndsWith("line 099 " + new string('x', 40), File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        // The two files hold the latest lines without a gap between them.
        var numbers = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path))
            .Select(line => int.Parse(line.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Split at spaces, a line gives time, level, "line" and the number, hence index 3. A
        // hundred lines fill nine files of eleven and leave one over, so the two files that remain
        // hold 88 to 99.
        Assert.Equal(Enumerable.Range(100 - numbers.Count, numbers.Count), numbers);
    }

    [Fact]
    public void The_log_file_is_appended_to_where_its_link_points_and_rotated_there()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(folder, "other-disk")).FullName;
        var target = Path.Combine(elsewhere, "kept.log");
        var path = Path.Combine(folder, "orchard.log");
        File.WriteAllText(target, "");
        File.CreateSymbolicLink(path, target);
        var log = new Log();
        using (var sink = new FileLogSink(path, maxBytes: 1000))
        {
            log.AddSink(sink);
            // Forty lines of 86 bytes pass the limit several times, so the link has to survive
            // more than one rotation.
            for (var i = 0; i < 40; i++)
            {
                log.Info($"line {i:D3} " + new string('x', 40));
            }
        }

        // Renaming the path itself would have moved the link away. It must still be there and
        // point to the same target.
        Assert.Equal(target, new FileInfo(path).LinkTarget);
        // Only files are listed here, not the subfolder, so this shows that no rotated file was
        // left beside the link.
        Assert.Equal(["orchard.log"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(["kept.log", "kept.log.1"], Directory.GetFiles(elsewhere).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.EndsWith("line 039 " + new string('x', 40), File.ReadAllLines(target)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Two_writers_of_one_log_file_lose_none_of_each_others_lines()
    {
        var path = Path.Combine(folder, "orchard.log");
        using var first = new FileLogSink(path);
        // Both sinks stay open until the test ends, so each line must reach the file without a
        // close, and each write must land after what the other sink has written.
        using var second = new FileLogSink(path);
        for (var i = 0; i < 50; i++)
        {
            first.Write(new LogEntry(LogLevel.Info, $"first {i}"));
            second.Write(new LogEntry(LogLevel.Info, $"second {i}"));
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(100, lines.Length);
        // Cutting at the level drops the time, which differs from run to run. The lines must
        // alternate exactly as they were written.
        Assert.Equal(Enumerable.Range(0, 50).SelectMany(i => new[] { $"first {i}", $"second {i}" }), lines.Select(l => l.Split(" [info] ")[1]));
    }

    [Fact]
    public void A_clock_set_past_the_calendar_writes_the_calendars_last_moment_not_garbage()
    {
        var path = Path.Combine(folder, "orchard.log");
        // What the platform makes of a system clock set to the year 12000: a value past the calendar's end.
        var raw = (ulong)(DateTime.MaxValue.Ticks + (TimeSpan.TicksPerDay * 365 * 2000)) | (1UL << 62);
        // A DateTime keeps its ticks in the low 62 bits and its kind in the top two, where 1 << 62
        // means UTC. Its constructors refuse ticks past MaxValue, so the bits are reinterpreted
        // instead.
        var beyond = System.Runtime.CompilerServices.Unsafe.As<ulong, DateTime>(ref raw);
        using (var sink = new FileLogSink(path, utcNow: () => beyond))
        {
            sink.Write(new LogEntry(LogLevel.Info, "late"));
        }

        Assert.Equal("9999-12-31T23:59:59.9999999Z [info] late\n", File.ReadAllText(path));
    }
}
