namespace Zavel.Timers;

/// <summary>A value that tells its subscribers every time it is set, also to the same value.</summary>
public class ReactiveValue<T>
{
    private T val = default!;

    public event Action<T>? OnChange;

    public T value
    {
        get => val;
        set
        {
            val = value;
            React();
        }
    }

    public void React() => OnChange?.Invoke(val);
}
