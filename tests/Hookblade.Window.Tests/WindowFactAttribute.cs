using Hookblade.Platform.Desktop;

namespace Hookblade.Window.Tests;

/// <summary>
/// A test that needs a real window. Without a display it starts Xvfb; where there is neither, it is skipped on a
/// developer's machine and fails under CI (which installs Xvfb), so a broken set-up never passes unseen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!ci && !VirtualDisplay.HasDisplay && VirtualDisplay.FindXvfb() is null)
        {
            Skip = "No display and no Xvfb here: install xvfb (apt-get install xvfb) to run the window tests.";
        }
    }
}
