using System.Collections.Concurrent;
using Orchard.Desktop.Platform;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Tests;

/// <summary>
/// One hidden window on one thread for every test that draws: raylib answers only the thread that opened it, and
/// one process holds one window library. The tests that use it form one collection, so they run one at a time
/// while the rest of the assembly runs beside them.
/// </summary>
public sealed class RaylibThread : IDisposable
{
    public const string Collection = "raylib window";

    private static int open;

    private readonly BlockingCollection<Action> work = [];
    private readonly Thread? thread;

    public RaylibThread()
    {
        // A second window thread beside the first crashes the whole run inside the window library, far from the
        // test that made it: say which mistake it was instead.
        if (Interlocked.Increment(ref open) > 1)
        {
            Interlocked.Decrement(ref open);
            throw new InvalidOperationException(
                $"Only one raylib window at a time: put the test class in [Collection(RaylibThread.Collection)] instead of giving it its own {nameof(RaylibThread)}.");
        }

        Log.AddSink(Captured);
        if (!WindowFactAttribute.DisplayAvailable)
        {
            // Every test of the class is skipped; opening a window here would abort the whole run.
            return;
        }

        var ready = new TaskCompletionSource();
        thread = new Thread(() =>
        {
            try
            {
                RaylibLog.Attach(Log);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(64, 64, "Orchard tests");
                ready.SetResult();
            }
            catch (Exception e)
            {
                ready.SetException(e);
                return;
            }

            foreach (var action in work.GetConsumingEnumerable())
            {
                action();
            }

            Raylib.CloseWindow();
        })
        { IsBackground = true, Name = "raylib" };
        thread.Start();
        ready.Task.Wait();
    }

    public Log Log { get; } = new();

    public CapturingLogSink Captured { get; } = new();

    public T Run<T>(Func<T> f)
    {
        var done = new TaskCompletionSource<T>();
        work.Add(() =>
        {
            try
            {
                done.SetResult(f());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread?.Join();
        work.Dispose();
        Interlocked.Decrement(ref open);
    }
}
