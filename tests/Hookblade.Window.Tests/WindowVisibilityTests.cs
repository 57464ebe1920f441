/*
 * Feeds one tracker a run of focus and minimise flags and checks the answer to each update.
 */
using Hookblade.Platform.Desktop;

namespace Hookblade.Window.Tests;

public sealed class WindowVisibilityTests
{
    [Fact]
    public void Focus_and_minimise_changes_report_the_game_hidden_and_shown_once_each()
    {
        var visibility = new WindowVisibility();
        (bool Focused, bool Minimised)[] flags =
        [
            // Never focused yet, as on a bare X server: still shown.
            (false, false), (true, false),
            (false, false), (false, false), (true, false), (true, true), (true, false),
        ];

        var reports = flags.Select(f => visibility.Update(f.Focused, f.Minimised)).ToList();

        // True means just hidden, false just shown again and null no change, so a repeated loss of
        // focus gives true, then null.
        Assert.Equal([null, null, true, null, false, true, false], reports);
        Assert.True(visibility.Shown);
    }
}
