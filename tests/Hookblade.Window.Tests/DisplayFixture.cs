using Hookblade.Platform.Desktop;

namespace Hookblade.Window.Tests;

/// <summary>Gives the window tests a display: the one already there, or a private Xvfb for the test run.</summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly VirtualDisplay? started;

    public DisplayFixture()
    {
        if (!VirtualDisplay.HasDisplay && VirtualDisplay.FindXvfb() is not null)
        {
            started = VirtualDisplay.Start();
        }
    }

    public void Dispose() => started?.Dispose();
}
