using System.Diagnostics;

namespace Orchard.FrameBench;

/// <summary>
/// Measures variants in turn (A, B, A, B …, the order swapped every round so neither always runs first), each
/// round a block of frames per variant. A block's figure is its median frame, which a rare stall (a level
/// change, a collection) cannot move; a variant's figure is the median of its blocks.
/// </summary>
internal sealed class Paired(int rounds, int framesPerBlock)
{
    private readonly List<Variant> variants = [];

    /// <summary>A variant whose frame is timed; <paramref name="untimed"/>, when given, runs before each frame off the clock.</summary>
    public Variant Add(string name, Action frame, Action? untimed = null)
    {
        var v = new Variant(name, frame, untimed, rounds);
        variants.Add(v);
        return v;
    }

    /// <summary>Runs every round; <paramref name="beforeRound"/> (untimed) may refresh what the variants draw.</summary>
    public void Run(Action? beforeRound = null)
    {
        var times = new double[framesPerBlock];
        for (var r = 0; r < rounds; r++)
        {
            beforeRound?.Invoke();
            for (var k = 0; k < variants.Count; k++)
            {
                var v = variants[r % 2 == 0 ? k : variants.Count - 1 - k];
                for (var f = 0; f < framesPerBlock; f++)
                {
                    v.Untimed?.Invoke();
                    var start = Stopwatch.GetTimestamp();
                    v.Frame();
                    times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }

                v.Blocks[r] = Median(times);
            }
        }
    }

    /// <summary>One line for <paramref name="v"/> against <paramref name="anchor"/>: medians, their ratio and the median of the rounds' ratios.</summary>
    public static string Compare(Variant v, Variant anchor)
    {
        var ratios = new double[v.Blocks.Length];
        for (var i = 0; i < ratios.Length; i++)
        {
            ratios[i] = v.Blocks[i] / anchor.Blocks[i];
        }

        return $"{v.Name} / {anchor.Name}: {v.Median / anchor.Median:F3} (ratio of medians), {Median(ratios):F3} (median of {ratios.Length} paired rounds)";
    }

    public static double Median(ReadOnlySpan<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }

    internal sealed class Variant(string name, Action frame, Action? untimed, int rounds)
    {
        public string Name { get; } = name;

        public Action Frame { get; } = frame;

        public Action? Untimed { get; } = untimed;

        public double[] Blocks { get; } = new double[rounds];

        public double Median => Paired.Median(Blocks);

        public override string ToString()
        {
            var sorted = Blocks.ToArray();
            Array.Sort(sorted);
            return $"{Name,-34} median {Median,7:F3} ms (blocks {sorted[0]:F3} .. {sorted[^1]:F3})";
        }
    }
}
