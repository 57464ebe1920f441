using System.Runtime.CompilerServices;

namespace Hookblade.Platform;

/// <summary>
/// A class-wide value that belongs to one run of the engine: it starts at its default in every new
/// run, as a static would in a freshly started app, and separate engines never share it.
/// </summary>
public sealed class RunLocal<T>
{
    private static int nextSlot;
    private readonly int slot = Interlocked.Increment(ref nextSlot) - 1;

    public T Value
    {
        get => Box.Value!;
        set => Box.Value = value;
    }

    private StrongBox<T?> Box => Engine.Current.RunLocalBox<T>(slot);
}
