using System.Threading.Channels;

namespace Orchard.Runtime;

/// <summary>
/// Replaces files atomically (<see cref="AtomicFile"/>) one after another, in the order they were asked for, on a
/// thread of its own: whoever asks goes on at once, and the flushes to disk happen beside it. A crash or a kill
/// keeps what a crash keeps when the same writes are made in place: each file holds its old or its new content, and
/// the replacements done are the first ones asked for. A failed replacement is logged and keeps what the file held.
/// </summary>
public sealed class OrderedFileWriter : IDisposable
{
    // Far more than play asks for between two flushes; a producer faster than the disk waits beyond it.
    private const int Capacity = 64;

    private readonly Channel<Job> jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(Capacity) { SingleReader = true });
    private readonly Log log;
    private readonly Thread thread;
    private bool disposed;

    public OrderedFileWriter(Log log)
    {
        this.log = log;
        thread = new Thread(WriteAll) { Name = "Orchard files", IsBackground = true };
        thread.Start();
    }

    /// <summary>Queues the replacement of <paramref name="path"/> with <paramref name="content"/> (<paramref name="description"/> names the file in a failure's line).</summary>
    public void Replace(string path, byte[] content, string description)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Enqueue(new Job(path, content, description, Done: null));
    }

    /// <summary>Returns once every replacement queued before it is done or has failed.</summary>
    public void WaitForAll()
    {
        if (disposed)
        {
            return;
        }

        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(new Job("", [], "", done));
        done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Finishes every queued replacement, then ends the writer's thread.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        jobs.Writer.Complete();
        thread.Join();
    }

    private void Enqueue(Job job)
    {
        while (!jobs.Writer.TryWrite(job))
        {
            // Full: wait for room (rare; a disk slower than play).
            jobs.Writer.WaitToWriteAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private void WriteAll()
    {
        var reader = jobs.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var job))
            {
                if (job.Done is { } done)
                {
                    done.SetResult();
                    continue;
                }

                try
                {
                    AtomicFile.WriteAllBytes(job.Path, job.Content, log);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    log.Error($"Could not write the {job.Description} {job.Path}: {e.Message}; it keeps what it held.");
                }
            }
        }
    }

    private readonly record struct Job(string Path, byte[] Content, string Description, TaskCompletionSource? Done);
}
