/*
 * Tests that pressing P requests a screenshot with a time-stamped name in a folder beside the data
 * folder. The constructor prepares a temporary directory, scripted keys and a first scene holding
 * the taker. At the end of each frame a handler copies the pending requests into a list, which the
 * tests compare.
 */
using System.Globalization;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests;

public sealed class ScreenshotTakerTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("hb-shots-").FullName;
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly ScriptedInput keys = new();
    private readonly List<CaptureRequest> captures = [];
    private readonly HeadlessHost host;

    public ScreenshotTakerTests()
    {
        // File names contain a month name such as "Jan", so the culture is fixed here and put back
        // in Dispose.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        host = new HeadlessHost(dataPath: Path.Combine(root, "a", "b", "c"));
        host.Engine.Input.Source = keys;
        host.Engine.AddEndOfFrameHandler(() => captures.AddRange(host.Engine.Screen.PendingCaptures));
        host.Engine.Scenes.Register("First", _ => new SceneObject("Tools").AddComponent(new ScreenshotTaker { supersize = 2 }));
        host.Engine.Scenes.Register("Second", _ => { });
        host.Engine.Scenes.Load("First");
    }

    private string Folder => Path.Combine(root, "a", "b", "Screenshots");

    public void Dispose()
    {
        host.Dispose();
        CultureInfo.CurrentCulture = culture;
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Steps once with the key down and once with it up, so that a following call counts as a new
    /// press.
    /// </summary>
    private void Press()
    {
        keys.HoldKey(Key.P);
        host.Step();
        keys.ReleaseKey(Key.P);
        host.Step();
    }

    [Fact]
    public void The_folder_sits_beside_the_data_folder_and_exists_from_creation()
    {
        host.Step();

        var taker = host.Engine.Scenes.FindActive<ScreenshotTaker>()!;
        Assert.Equal(Folder, taker.path);
        Assert.True(Directory.Exists(Folder));
        Assert.False(Directory.Exists(Path.Combine(root, "a", "b", "c", "Screenshots")));
    }

    [Fact]
    public void Each_press_of_P_asks_for_one_capture_named_by_the_local_time()
    {
        host.Step(10);
        Assert.Empty(captures);

        // The headless clock starts at noon on the first of January 2026.
        keys.HoldKey(Key.P);
        // Five frames with the key held must give one capture, not five.
        host.Step(5);
        keys.ReleaseKey(Key.P);
        host.Step();
        Press();

        // Both presses fall within the same second of the clock, so the two requests have equal
        // paths.
        var expected = new CaptureRequest(Folder + "/01-Jan-2026-12_00_00.png", 2);
        Assert.Equal([expected, expected], captures);
        Assert.Equal(2, host.Log.Lines.Count(l => l == "screenshot"));
    }

    [Fact]
    public void It_keeps_working_after_a_scene_load()
    {
        host.Step();
        host.Engine.Scenes.Load("Second");
        // Moves the clock on two seconds, which the file name must show.
        host.StepSeconds(2f);
        Press();

        var capture = Assert.Single(captures);
        Assert.EndsWith("/01-Jan-2026-12_00_02.png", capture.Path);
    }
}
