/*
 * Checks the window's rules by calculation, with plain facts and theories that are not skipped
 * where there is no display: placement, fullscreen switching, the portrait view and its pointer,
 * the icon and the saved settings. The fullscreen and pointer tests feed one object a table of
 * frames in order. Each answer there depends on earlier rows, so those rows cannot be reordered or
 * tried alone. The settings test works on real files in a temporary folder that it deletes.
 */
using Hookblade.Platform;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Storage;

namespace Hookblade.Window.Tests;

public sealed class WindowRulesTests
{
    /// <summary>
    /// Too short for the default height of 960, so a size the rule chooses itself must shrink here.
    /// </summary>
    private static readonly PixelRect Laptop = new(0, 0, 1366, 728);

    /// <summary>
    /// Expected places leave out the frame, whose third number is the title bar. With borders of 2
    /// and a title bar of 30, 728 - 30 - 2 leaves a height of 696, and 696 * 9 / 16 = 391.5 is cut
    /// to 391. The framed width is 395, so x is (1366 - 395) / 2, cut to 485, plus the left border:
    /// 487. A saved y of 10 is refused under that title bar because the frame would start at -20.
    /// </summary>
    public static TheoryData<string, PixelRect, FrameExtents, float, (int, int)?, PixelRect?, PixelRect> Placements => new()
    {
        { "big screen: default size, centred", new PixelRect(0, 0, 1920, 1040), default, 1f, null, null, new PixelRect(690, 40, 540, 960) },
        { "short screen: 9:16 of its height", Laptop, default, 1f, null, null, new PixelRect(478, 0, 409, 728) },
        { "title bar kept inside", Laptop, new FrameExtents(2, 2, 30, 2), 1f, null, null, new PixelRect(487, 30, 391, 696) },
        { "second monitor's work area", new PixelRect(1920, 24, 1080, 1896), default, 1f, null, null, new PixelRect(2190, 492, 540, 960) },
        { "scale 2, room to spare", new PixelRect(0, 0, 2560, 2100), default, 2f, null, null, new PixelRect(740, 90, 1080, 1920) },
        { "scale 1.5 on a short screen", Laptop, default, 1.5f, null, null, new PixelRect(478, 0, 409, 728) },
        { "asked-for size kept, title bar inside", Laptop, new FrameExtents(0, 0, 30, 0), 1f, (540, 960), null, new PixelRect(413, 30, 540, 960) },
        { "last run's place when it fits", Laptop, new FrameExtents(0, 0, 30, 0), 1f, null, new PixelRect(10, 40, 300, 500), new PixelRect(10, 40, 300, 500) },
        { "last run's place off this screen", Laptop, default, 1f, null, new PixelRect(2000, 40, 300, 500), new PixelRect(478, 0, 409, 728) },
        { "last run's title bar would be off", Laptop, new FrameExtents(0, 0, 30, 0), 1f, null, new PixelRect(10, 10, 300, 500), new PixelRect(487, 30, 392, 698) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_window_is_placed_to_fit_the_work_area(string why, PixelRect workArea, FrameExtents frame, float scale, (int, int)? requested, PixelRect? saved, PixelRect expected)
    {
        var place = WindowPlacement.Choose(workArea, frame, scale, requested, saved);

        Assert.True(expected == place, $"{why}: {place}");
        // A requested size is kept even when it overflows: 960 high from y 30 ends at 990, past
        // the laptop's 728, so the frame need not fit then.
        if (requested is null)
        {
            Assert.True(workArea.Contains(WindowPlacement.WithFrame(place, frame)), $"{why}: frame outside the work area");
        }
    }

    [Fact]
    public void Fullscreen_toggles_on_request_or_when_the_setting_asks_otherwise_and_gives_way_when_focus_goes()
    {
        // One rule serves the whole table because it remembers focus: the same unfocused
        // fullscreen flags give Minimise just after focus is lost, and None on the next update.
        var rule = new FullscreenRule();
        var steps = new (bool Toggle, bool Fullscreen, bool Focused, bool? Asked, FullscreenAction Expected)[]
        {
            (false, false, false, null, FullscreenAction.None), // never focused yet, as on a bare X server
            (true, false, false, null, FullscreenAction.Toggle),
            (false, true, true, null, FullscreenAction.None),
            (false, true, false, null, FullscreenAction.Minimise), // the player switched away
            (false, true, false, null, FullscreenAction.None),
            (false, false, true, null, FullscreenAction.None),
            (false, false, false, null, FullscreenAction.None), // windowed windows stay where they are
            (false, false, true, true, FullscreenAction.Toggle), // the settings screen asks for fullscreen
            (false, true, true, true, FullscreenAction.None), // already as asked
            (false, true, true, false, FullscreenAction.Toggle),
        };

        Assert.Equal(steps.Select(s => s.Expected), steps.Select(s => rule.Update(s.Toggle, s.Fullscreen, s.Focused, s.Asked)));
    }

    /// <summary>
    /// The width comes from the height: 720 * 9 / 16 = 405, and (1280 - 405) / 2 = 437.5 is cut to
    /// 437, while a height of 1080 gives 607.5, rounded up to 608. A square window is not wider
    /// than tall, so it keeps its full width.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 540)]
    [InlineData(1000, 1000, 0, 1000)]
    [InlineData(1280, 720, 437, 405)]
    [InlineData(1920, 1080, 656, 608)]
    [InlineData(300, 100, 122, 56)]
    public void A_window_wider_than_tall_shows_a_centred_9_by_16_view_of_its_height(int width, int height, int x, int viewWidth)
    {
        var view = PortraitView.In(width, height);

        Assert.Equal((x, viewWidth, height), (view.X, view.Width, view.Height));
        Assert.Equal(width > height, view.Pillarboxed);
        // ToScreen takes off the left bar and flips y: 20 below the top becomes height - 20 above
        // the bottom.
        Assert.Equal(new System.Numerics.Vector2(10, height - 20), view.ToScreen(new System.Numerics.Vector2(x + 10, 20)));
    }

    [Fact]
    public void The_pointer_counts_clicks_quicker_than_a_frame_and_ignores_presses_that_start_beside_the_view()
    {
        var view = PortraitView.In(1280, 720);
        var inside = new System.Numerics.Vector2(640, 300);
        var side = new System.Numerics.Vector2(100, 300);
        var pointer = new ViewPointer();

        // Each frame: the button now, presses and releases counted since the last frame, where the pointer is;
        // and what the game reads: held, pressed, released.
        var frames = new (bool Down, int Presses, int Releases, System.Numerics.Vector2 At, string Seen)[]
        {
            (false, 1, 1, inside, "-PR"), // a click between two frames is a tap
            (true, 1, 0, inside, "HP-"),
            (true, 0, 0, side, "H--"), // dragged onto a side, the press is still the view's
            (false, 0, 1, side, "--R"),
            (true, 1, 0, side, "---"), // started on a side: nobody's
            (true, 0, 0, inside, "---"),
            (true, 1, 1, inside, "HP-"), // lifted and pressed again in the view within a frame
            (false, 0, 1, inside, "--R"),
            (false, 1, 1, side, "---"), // a quick click on a side
            (true, 0, 0, inside, "HP-"), // no counts: the state alone still shows a press
            (false, 0, 0, inside, "--R"),
        };

        var seen = new List<string>();
        foreach (var (down, presses, releases, at, _) in frames)
        {
            // A new frame each time, so the flags read below come from this Fill alone; whether
            // the view owns the press has to be remembered by the pointer.
            var frame = new Hookblade.Platform.Input.InputFrame();
            pointer.Fill(frame, view, down, presses, releases, at);
            seen.Add($"{(frame.PointerHeld ? "H" : "-")}{(frame.PointerPressed ? "P" : "-")}{(frame.PointerReleased ? "R" : "-")}");
        }

        Assert.Equal(frames.Select(f => f.Seen), seen);
    }

    [Fact]
    public void The_icon_is_a_tile_with_clear_corners_at_every_size()
    {
        foreach (var size in WindowIcon.Sizes)
        {
            var pixels = WindowIcon.Pixels(size);
            Assert.Equal(size * size * 4, pixels.Length);
            // Four bytes a pixel, row by row, alpha last: at size 16, the pixel (8, 2) has its
            // alpha at (2 * 16 + 8) * 4 + 3 = 163.
            byte Alpha(int x, int y) => pixels[(((y * size) + x) * 4) + 3];

            Assert.Equal(0, Alpha(0, 0));
            Assert.Equal(0, Alpha(size - 1, size - 1));
            Assert.Equal(255, Alpha(size / 2, size / 8));
            var colours = Enumerable.Range(0, size * size).Select(i => (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2])).ToHashSet();
            Assert.True(colours.Count > 3, $"{size} px: a flat icon");
        }
    }

    [Fact]
    public void The_window_is_remembered_in_its_own_settings_file_and_an_unreadable_one_is_kept_aside()
    {
        var folder = Directory.CreateTempSubdirectory("hb-settings-").FullName;
        try
        {
            var file = Path.Combine(folder, "settings.json");
            var store = new Preferences(new JsonPreferencesFile(file), new Log());
            new PlayerSettings(store).Fullscreen = true;
            new WindowSettings(store).Remember(new PixelRect(-20, 30, 400, 700));

            // A second store on the same file holds nothing from the first, so the values must
            // have reached the disk without an explicit save.
            var again = new Preferences(new JsonPreferencesFile(file), new Log());
            Assert.Equal(new PixelRect(-20, 30, 400, 700), new WindowSettings(again).Geometry);
            Assert.True(new PlayerSettings(again).Fullscreen);

            // Broken JSON must neither throw nor be lost: both settings read as unset, and the
            // text survives under another name.
            File.WriteAllText(file, "{ torn");
            var fresh = new Preferences(new JsonPreferencesFile(file), new Log());
            Assert.Null(new WindowSettings(fresh).Geometry);
            Assert.False(new PlayerSettings(fresh).Fullscreen);
            Assert.Equal("{ torn", File.ReadAllText(Path.Combine(folder, "settings.unreadable-1.json")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
