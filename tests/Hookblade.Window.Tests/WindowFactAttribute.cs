using Hookblade.Platform.Desktop;
using Hookblade.TestSupport;

namespace Hookblade.Window.Tests;

/// <summary>
/// A test that needs a real window. Without a display it starts Xvfb; where there is neither, it is skipped on a
/// developer's machine and fails under CI (which installs Xvfb), so a broken set-up never passes unseen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowTheoryAttribute.SkipReason();
}

/// <summary>Window tests that start their own small virtual screens: they need Xvfb even where there is a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = SkipReason(needsXvfb: true);

    internal static string? SkipReason(bool needsXvfb = false)
    {
        var ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        var usable = VirtualDisplay.FindXvfb() is not null || (!needsXvfb && VirtualDisplay.HasDisplay);
        return ci || usable ? null : "No display and no Xvfb here: install xvfb (apt-get install xvfb) to run the window tests.";
    }
}
