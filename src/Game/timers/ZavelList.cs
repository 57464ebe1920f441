using Hookblade.Platform;

namespace Zavel.Timers;

/// <summary>A list that can hand out a random element.</summary>
public class ZavelList<T>
{
    public ZavelList() => elements = [];

    public ZavelList(T[] array) => elements = [.. array];

    public List<T> elements { get; }

    public T GetRandom() => elements.Count > 0
        ? elements[Engine.Current.Random.Range(0, elements.Count)]
        : throw new InvalidOperationException("There is no element to pick from an empty list.");
}
