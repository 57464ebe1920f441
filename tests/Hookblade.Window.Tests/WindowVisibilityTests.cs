using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Window.Tests;

public sealed class WindowVisibilityTests
{
    private sealed class PauseRecorder : Component
    {
        public List<string> Seen { get; } = [];

        protected override void OnAppPause(bool paused) => Seen.Add(paused ? "paused" : "resumed");
    }

    [Fact]
    public void Focus_and_minimise_changes_hide_and_pause_the_game_once_each()
    {
        using var host = new HeadlessHost();
        var recorder = new SceneObject("Recorder").AddComponent<PauseRecorder>();
        host.Engine.Social.Initialize(() => { }, shown => recorder.Seen.Add(shown ? "shown" : "hidden"));
        host.Step();
        var visibility = new WindowVisibility(host.Engine);

        // Never focused yet, as on a bare X server: still shown.
        visibility.Update(focused: false, minimised: false);
        visibility.Update(focused: true, minimised: false);
        Assert.Empty(recorder.Seen);

        visibility.Update(focused: false, minimised: false);
        visibility.Update(focused: false, minimised: false);
        visibility.Update(focused: true, minimised: false);
        visibility.Update(focused: true, minimised: true);
        visibility.Update(focused: true, minimised: false);

        Assert.Equal(["hidden", "paused", "shown", "resumed", "hidden", "paused", "shown", "resumed"], recorder.Seen);
        Assert.False(host.Engine.IsAppPaused);
    }
}
