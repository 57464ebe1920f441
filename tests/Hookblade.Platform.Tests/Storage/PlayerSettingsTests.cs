/*
 * Covers the typed player settings that sit on top of Preferences and the audio volumes that
 * follow them. Values are brought into range both when read from storage and when set, and Changed
 * is raised only if the resulting value differs from the current one. The last test runs a whole
 * HeadlessHost to show the settings reaching the mixer at start and after each change.
 */
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Storage;

namespace Hookblade.Platform.Tests.Storage;

public sealed class PlayerSettingsTests
{
    private static PlayerSettings Over(MemoryPreferences backing) => new(new Preferences(backing, new Log()));

    [Fact]
    public void Defaults_when_nothing_is_stored_and_hand_edited_volumes_are_brought_into_range()
    {
        var settings = Over(new MemoryPreferences());
        Assert.Equal((1f, 1f, PlayerSettings.DefaultMusicVolume, false, false, false), (settings.MasterVolume, settings.EffectsVolume, settings.MusicVolume, settings.Fullscreen, settings.KeyboardSteering, settings.ReduceMotion));

        // Out-of-range volumes are clamped, so 5 reads as 1 and -2 as 0. Text under a volume key
        // gives that volume's default, and a switch stored as 7 reads as off while 1 reads as on.
        var edited = Over(new MemoryPreferences(new Dictionary<string, PreferenceValue>
        {
            ["volume_master"] = PreferenceValue.Of(5f),
            ["volume_effects"] = PreferenceValue.Of(-2f),
            ["volume_music"] = PreferenceValue.Of("loud"),
            ["keyboard_steering"] = PreferenceValue.Of(7),
            ["reduce_motion"] = PreferenceValue.Of(1),
        }));
        Assert.Equal((1f, 0f, PlayerSettings.DefaultMusicVolume, false, true), (edited.MasterVolume, edited.EffectsVolume, edited.MusicVolume, edited.KeyboardSteering, edited.ReduceMotion));
    }

    [Fact]
    public void A_change_is_stored_in_range_and_raised_once_and_setting_the_same_value_raises_nothing()
    {
        var settings = Over(new MemoryPreferences());
        var changes = 0;
        settings.Changed += () => changes++;

        // 1.5 is clamped to 1, which is already the default, and steering is already off. Neither
        // assignment changes anything, so no event is due.
        settings.MasterVolume = 1.5f;
        settings.KeyboardSteering = false;
        Assert.Equal(0, changes);

        settings.EffectsVolume = -1f;
        settings.Fullscreen = true;
        settings.Fullscreen = true;
        settings.MusicVolume = 0.3f;
        settings.ReduceMotion = true;

        // Four events from five assignments: the second Fullscreen = true repeats the value and is
        // silent.
        Assert.Equal(4, changes);
        Assert.Equal((0f, true, 0.3f, true), (settings.EffectsVolume, settings.Fullscreen, settings.MusicVolume, settings.ReduceMotion));
        // NaN has no place in the range, so it is refused instead of clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.MasterVolume = float.NaN);
    }

    [Fact]
    public void The_mixer_starts_at_the_stored_volumes_and_follows_every_change()
    {
        using var host = new HeadlessHost(settings: new MemoryPreferences(new Dictionary<string, PreferenceValue>
        {
            ["volume_master"] = PreferenceValue.Of(0.5f),
            ["volume_music"] = PreferenceValue.Of(0.2f),
        }));
        var audio = host.Engine.Audio;
        // The effects volume has no stored entry and therefore starts at its default of 1.
        Assert.Equal((0.5f, 1f, 0.2f), (audio.MasterVolume, audio.EffectsVolume, audio.MusicVolume));

        host.Engine.Settings.EffectsVolume = 0.3f;
        host.Engine.Settings.MasterVolume = 0f;
        Assert.Equal((0f, 0.3f, 0.2f), (audio.MasterVolume, audio.EffectsVolume, audio.MusicVolume));
    }
}
