namespace Hookblade.Platform.Scenes;

/// <summary>
/// Components to step, in the order they were created. Safe to change while being walked: additions go
/// to the end (and wait for the next walk), removals leave a hole that the next compaction closes.
/// </summary>
internal sealed class StepList
{
    private Component?[] items = new Component?[64];
    private int holes;

    public int Count { get; private set; }

    public Component? this[int index] => items[index];

    public void Add(Component component)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = component;
    }

    public void RemoveAt(int index)
    {
        items[index] = null;
        holes++;
    }

    /// <summary>Leaves a hole where the component is, if it is listed; safe during a walk.</summary>
    public void Remove(Component component)
    {
        var index = Array.IndexOf(items, component, 0, Count);
        if (index >= 0)
        {
            RemoveAt(index);
        }
    }

    /// <summary>Drops destroyed components and holes; called between walks.</summary>
    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var c = items[read];
            if (c is not null && !c.IsDestroyed)
            {
                items[write++] = c;
            }
        }

        Array.Clear(items, write, Count - write);
        Count = write;
        holes = 0;
    }

    /// <summary>Calls one step on every started, active and enabled component present when the walk began.</summary>
    public void Run(Action<Component> step)
    {
        var count = Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null)
            {
                continue;
            }

            if (c.IsDestroyed)
            {
                RemoveAt(i);
                continue;
            }

            if (c.Started && c.IsActiveAndEnabled)
            {
                step(c);
            }
        }

        Compact();
    }
}
