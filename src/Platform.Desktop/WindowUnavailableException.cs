namespace Hookblade.Platform.Desktop;

/// <summary>No window can be opened here: there is no display, or the graphics driver refused.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException()
    {
    }

    public WindowUnavailableException(string message)
        : base(message)
    {
    }

    public WindowUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
