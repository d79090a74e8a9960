namespace Orchard.Runtime;

/// <summary>
/// One kind of routine that a component starts again and again, kept so that starting it allocates nothing.
/// Its body is a loop whose every pass is one run, ending with <see cref="Wait.EndOfRun"/>; the next start
/// continues from there, at the top of the next pass. A body still running when another start is asked for is
/// left alone and a second one is made, so runs may overlap as separately started routines do; a body stopped
/// part-way (its owner destroyed or disabled) is dropped and a fresh one made when next needed.
/// </summary>
public sealed class RoutineLoop
{
    private readonly Func<IEnumerator<Wait>> create;
    private readonly List<Run> runs;

    /// <summary>Makes the first body now, so that a component making its loops when it is created starts them for free.</summary>
    public RoutineLoop(Func<IEnumerator<Wait>> create)
    {
        this.create = create;
        runs = [new Run(create())];
    }

    /// <summary>A body ready to start at the top of a pass: hand it to <see cref="Component.StartRoutine"/> at once.</summary>
    public IEnumerator<Wait> Next()
    {
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.IsDone)
            {
                runs[i] = run = new Run(create());
            }

            if (!run.IsRunning)
            {
                run.Begin();
                return run;
            }
        }

        var added = new Run(create());
        runs.Add(added);
        added.Begin();
        return added;
    }

    private sealed class Run(IEnumerator<Wait> body) : IEnumerator<Wait>
    {
        private bool passEnded;

        public bool IsRunning { get; private set; }

        /// <summary>The body returned or was stopped part-way: it cannot run again.</summary>
        public bool IsDone { get; private set; }

        public Wait Current => body.Current;

        object System.Collections.IEnumerator.Current => body.Current;

        public void Begin()
        {
            IsRunning = true;
            passEnded = false;
        }

        public bool MoveNext()
        {
            if (IsDone || passEnded)
            {
                return false;
            }

            if (!body.MoveNext())
            {
                IsDone = true;
                IsRunning = false;
                return false;
            }

            if (body.Current.Kind == WaitKind.EndOfRun)
            {
                passEnded = true;
                IsRunning = false;
                return false;
            }

            return true;
        }

        public void Reset() => throw new NotSupportedException();

        // The scheduler disposes every routine it finishes: a body parked at the end of a pass is kept.
        public void Dispose()
        {
            if (passEnded)
            {
                return;
            }

            IsDone = true;
            IsRunning = false;
            body.Dispose();
        }
    }
}
