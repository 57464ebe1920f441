using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Routines;

/// <summary>A running resumable routine, owned by a component; it stops with its owner's object.</summary>
public sealed class Routine : IWaitable
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public bool IsDone => !IsRunning;

    internal IEnumerator<Wait> Body { get; }

    internal WaitKind WaitKind { get; set; }

    internal int YieldFrame { get; set; }

    internal double Deadline { get; set; }

    internal object? WaitTarget { get; set; }

    /// <summary>Stops the routine where it stands; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Body.Dispose();
    }
}
