using System.Runtime.CompilerServices;

namespace Hookblade.Platform;

/// <summary>
/// A class-wide value that belongs to one run of the engine: it starts at its default in every new
/// run, as a static would in a freshly started app, and separate engines never share it.
/// </summary>
public sealed class RunLocal<T>
{
    private readonly int slot = RunLocalSlots.Next();

    public T Value
    {
        get => Box.Value!;
        set => Box.Value = value;
    }

    private StrongBox<T?> Box => Engine.Current.RunLocalBox<T>(slot);
}

/// <summary>Hands out slots across every closed type of <see cref="RunLocal{T}"/>, so no two values share one.</summary>
internal static class RunLocalSlots
{
    private static int next;

    public static int Next() => Interlocked.Increment(ref next) - 1;
}
