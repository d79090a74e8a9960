namespace Orchard.Runtime;

/// <summary>An input source that reports, frame by frame, what a recording says the devices reported.</summary>
internal sealed class ReplayInput(InputFrame recorded) : IInputSource
{
    public void Read(InputFrame frame, World world) => recorded.CopyTo(frame);
}
