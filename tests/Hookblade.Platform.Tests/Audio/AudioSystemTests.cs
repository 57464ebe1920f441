/*
 * Checks how audio sources in the scene become voices on a device. A test creates a HeadlessHost,
 * then sources and perhaps a listener, calls Play and steps the host. Starts and changes of mix
 * reach the recording device during a step, so the assertions on gain, pan, pitch and pausing come
 * after one. Starts keeps each voice ever begun, in order, while Voices holds only those still
 * sounding, and an entry in Starts gives the key for looking up its voice.
 */
using System.Numerics;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Audio;

public sealed class AudioSystemTests
{
    /// <summary>
    /// All tests share this clip, so a test that needs another length or name makes its own with
    /// Tone.
    /// </summary>
    private static readonly AudioClip Blip = Tone("blip", seconds: 0.5f);

    /// <summary>
    /// The samples are all zero, since only the length matters here: 0.5 s at 1000 samples a second
    /// makes 500.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The setup callback runs last, so it can override the clip assigned here, even with null.
    /// Call this only after the test has created its host.
    /// </summary>
    private static AudioSource Source(string name = "source", Vector3 position = default, Action<AudioSource>? setUp = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Blip;
        setUp?.Invoke(source);
        return source;
    }

    private static AudioListener Listener(Vector3 position, float yaw = 0f)
    {
        var obj = new SceneObject("ears");
        obj.Transform.SetPositionAndRotation(position, Rotations.FromEuler(new Vector3(0, yaw, 0)));
        return obj.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Fails unless exactly one voice is sounding.
    /// </summary>
    private static RecordedVoice Only(HeadlessHost host) => Assert.Single(host.Audio.Voices).Value;

    /// <summary>
    /// The gain falls in a straight line from 1 at distance 1 to 0 at distance 11: at distance 5 it
    /// is 1 - 4 / 10 = 0.6. The pan is the sideways share of the direction, so x = -3 at distance 5
    /// gives -0.6. The z position is the sum of the two z arguments.
    /// </summary>
    [Theory]
    // Listener at the origin facing +Z, so its right is +X; distances 1 to 11.
    [InlineData(0f, 0f, 0.5f, 0f, 1f, 0f)]
    [InlineData(0f, 5f, 0f, 0f, 0.6f, 1f)]
    [InlineData(0f, -3f, 0f, 4f, 0.6f, -0.6f)]
    [InlineData(0f, 0f, 11f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 30f, 0f, 0f, 0f)]
    // Turned to face +X, the listener's right is -Z.
    [InlineData(90f, 0f, -6f, 0f, 0.5f, 1f)]
    public void A_spatial_source_fades_with_distance_and_pans_to_the_listeners_right(float yaw, float x, float z, float zOffset, float gain, float pan)
    {
        using var host = new HeadlessHost();
        Listener(Vector3.Zero, yaw);
        var source = Source(position: new Vector3(x, 0, z + zOffset), setUp: s =>
        {
            s.Spatial = true;
            s.MinDistance = 1f;
            s.MaxDistance = 11f;
        });

        source.Play();
        host.Step();

        var start = Assert.Single(host.Audio.Starts);
        Assert.Equal(gain, start.Gain, 3);
        Assert.Equal(pan, start.Pan, 3);
    }

    [Fact]
    public void Moving_the_source_or_losing_the_listener_reaches_the_device_and_flat_sources_ignore_distance()
    {
        using var host = new HeadlessHost();
        var listener = Listener(Vector3.Zero);
        var spatial = Source("spatial", new Vector3(0, 0, 100), s => s.Spatial = true);
        var flat = Source("flat", new Vector3(0, 0, 100));
        spatial.Play();
        flat.Play();
        host.Step();
        // A spatial source out of earshot still starts a voice, with gain 0, so it can become
        // audible when it moves closer.
        Assert.Equal([0f, 1f], host.Audio.Starts.Select(s => s.Gain));

        // One unit to the left lies within full volume and directly to the side, hence gain 1 and
        // pan -1.
        spatial.Transform.Position = new Vector3(-1, 0, 0);
        host.Step();
        Assert.Equal(new VoiceMix(1f, -1f, 1f), host.Audio.Voices[host.Audio.Starts[0].Voice].Mix);

        // With no listener a spatial sound plays centred at full volume.
        listener.Object.Destroy();
        spatial.Transform.Position = new Vector3(0, 0, 100);
        host.Step();
        Assert.Null(host.Engine.Audio.Listener);
        Assert.Equal(new VoiceMix(1f, 0f, 1f), host.Audio.Voices[host.Audio.Starts[0].Voice].Mix);
    }

    [Fact]
    public void Rapid_plays_overlap_on_free_voices_and_then_steal_the_oldest()
    {
        using var host = new HeadlessHost();
        // Two voices allow two plays of the same source to overlap; the third has to take one
        // over.
        var source = Source(setUp: s => s.Voices = 2);

        source.PlayOneShot(Blip, pitch: 1.5f);
        source.PlayOneShot(Blip, volumeScale: 0.5f);
        host.Step();
        source.PlayOneShot(Tone("third", 0.5f));
        host.Step();

        var starts = host.Audio.Starts;
        Assert.Equal(3, starts.Count);
        // The volume scale and the pitch belong to one play: the second call has the default pitch
        // again, not 1.5.
        Assert.Equal((1f, 1.5f), (starts[0].Gain, starts[0].Pitch));
        Assert.Equal((0.5f, 1f), (starts[1].Gain, starts[1].Pitch));
        Assert.NotEqual(starts[0].Voice, starts[1].Voice);

        // The first play was the oldest: its voice stopped and the third one sounds beside the second.
        Assert.Equal(new[] { starts[1].Voice, starts[2].Voice }.Order(), host.Audio.Voices.Keys.Order());
        Assert.Equal("third", host.Audio.Voices[starts[2].Voice].Clip.Name);
        Assert.Equal(2, host.Engine.Audio.PlayingVoices);
        Assert.True(source.IsPlaying);

        source.Stop();
        // The source reports the stop at once, but the device drops the voices only in the next
        // step.
        Assert.False(source.IsPlaying);
        host.Step();
        Assert.Empty(host.Audio.Voices);
        Assert.Equal(0, host.Engine.Audio.PlayingVoices);
    }

    [Fact]
    public void One_shots_end_after_their_length_at_their_pitch_and_loops_play_on()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var shot = Source("shot");
        var loop = Source("loop", setUp: s => s.Loop = true);
        // At pitch 2 the 0.5 s clip lasts 0.25 s.
        shot.PlayOneShot(Blip, pitch: 2f);
        loop.Play();
        host.Step();

        // The frame that starts a voice uses up none of its length, so these two bring it to 0.2 s
        // and the next one to 0.3 s, past the end.
        host.Step(2);
        Assert.True(shot.IsPlaying);
        host.Step();
        Assert.False(shot.IsPlaying);

        // Two seconds are four lengths of the clip, and the loop still holds the same single
        // voice.
        host.Step(20);
        Assert.True(loop.IsPlaying);
        Assert.True(Only(host).Loop);
    }

    [Fact]
    public void Group_volumes_scale_their_sources_and_changes_reach_playing_voices()
    {
        using var host = new HeadlessHost();
        var audio = host.Engine.Audio;
        audio.MasterVolume = 0.5f;
        audio.EffectsVolume = 0.4f;
        audio.MusicVolume = 1f;
        var effect = Source("effect", setUp: s => s.Volume = 0.5f);
        var music = Source("music", setUp: s => s.Group = AudioGroup.Music);
        effect.Play();
        music.Play();
        host.Step();
        // The gain is master times group times source: 0.5 * 0.4 * 0.5 = 0.1 for the effect and
        // 0.5 * 1 * 1 = 0.5 for the music. A source belongs to the effects group unless told
        // otherwise.
        Assert.Equal([0.1f, 0.5f], host.Audio.Starts.Select(s => s.Gain));

        // The voice is already playing, and the next step gives it the new gain of 0.5 * 0.2 =
        // 0.1.
        audio.MusicVolume = 0.2f;
        host.Step();
        Assert.Equal(0.1f, host.Audio.Voices[host.Audio.Starts[1].Voice].Mix.Gain, 5);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Volumes_are_clamped_to_the_unit_range(float set, float expected)
    {
        using var host = new HeadlessHost();
        host.Engine.Audio.EffectsVolume = set;
        Assert.Equal(expected, host.Engine.Audio.EffectsVolume);
        // NaN cannot be clamped to a nearest value, so it is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Audio.MasterVolume = float.NaN);
    }

    [Fact]
    public void A_stopped_game_clock_pauses_playing_effects_where_they_were_while_music_and_new_effects_play()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        // Music is set to full volume so that its gain during the pause is PausedMusicScale alone.
        host.Engine.Audio.MusicVolume = 1f;
        var effect = Source("effect");
        var music = Source("music", setUp: s =>
        {
            s.Group = AudioGroup.Music;
            s.Loop = true;
        });
        effect.Play();
        music.Play();
        host.Step(3);

        host.Engine.Clock.TimeScale = 0f;
        // This source starts after the clock has stopped, as a menu sound would, and must play
        // through in real time.
        var button = Source("button");
        button.Play();
        host.Step();
        var voices = host.Audio.Voices;
        // These are live objects, not copies: reading Paused and Mix on them after the pause shows
        // the new state without another lookup.
        var (effectVoice, musicVoice, buttonVoice) = (voices[host.Audio.Starts[0].Voice], voices[host.Audio.Starts[1].Voice], voices[host.Audio.Starts[2].Voice]);
        Assert.True(effectVoice.Paused);
        Assert.False(musicVoice.Paused);
        Assert.Equal(AudioSystem.PausedMusicScale, musicVoice.Mix.Gain);
        Assert.False(buttonVoice.Paused);

        // However long the pause, the effect still has 0.2 s of its 0.5 s to play after it.
        host.Step(30);
        Assert.True(effect.IsPlaying);
        Assert.False(button.IsPlaying);
        host.Engine.Clock.TimeScale = 1f;
        // The frame that resumes the effect uses up none of the remaining 0.2 s. The next one
        // leaves 0.1 s and the one after that ends it.
        host.Step();
        Assert.False(effectVoice.Paused);
        Assert.Equal(1f, musicVoice.Mix.Gain);
        host.Step();
        Assert.True(effect.IsPlaying);
        host.Step();
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Sources_destroyed_by_a_scene_load_or_deactivated_fall_silent_and_persistent_ones_play_on()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Next", _ => { });
        var doomed = Source("doomed", setUp: s => s.Loop = true);
        var kept = Source("kept", setUp: s => s.Loop = true);
        var hidden = Source("hidden", setUp: s => s.Loop = true);
        // Both survive the scene load, so the hidden source can fall silent only because it is
        // deactivated.
        kept.Object.MarkPersistent();
        hidden.Object.MarkPersistent();
        doomed.Play();
        kept.Play();
        hidden.Play();
        host.Step();

        host.Engine.Scenes.Load("Next");
        hidden.Object.SetActive(false);
        host.Step(2);

        Assert.False(doomed.IsPlaying);
        Assert.False(hidden.IsPlaying);
        // The second start belongs to the kept source, as starts are recorded in the order of the
        // Play calls.
        Assert.Equal(host.Audio.Starts[1].Voice, Assert.Single(host.Audio.Voices).Key);

        // Active again, it stays silent until played.
        hidden.Object.SetActive(true);
        host.Step();
        Assert.Single(host.Audio.Voices);
    }

    [Fact]
    public void Clones_share_the_clip_keep_the_designer_settings_and_can_play_on_creation()
    {
        using var host = new HeadlessHost();
        var template = host.Engine.MakeTemplate(() =>
        {
            var obj = new SceneObject("emitter");
            var source = obj.AddComponent<AudioSource>();
            source.Clip = Blip;
            source.Voices = 3;
            source.Volume = 0.25f;
            source.Pitch = 1.25f;
            source.PlayOnCreated = true;
            return obj;
        });
        host.Step();
        // A template is not live in the scene, so its PlayOnCreated makes no sound. Only the clone
        // below starts a voice.
        Assert.Empty(host.Audio.Starts);

        var copy = host.Engine.Clone(template).GetComponent<AudioSource>()!;
        host.Step();

        Assert.Same(Blip, copy.Clip);
        Assert.Equal(3, copy.Voices);
        var start = Assert.Single(host.Audio.Starts);
        Assert.Equal(("blip", 0.25f, 1.25f), (start.Clip, start.Gain, start.Pitch));
        // Playing the template's own source throws instead of being ignored.
        Assert.Throws<InvalidOperationException>(() => template.GetComponent<AudioSource>()!.Play());
    }

    [Fact]
    public void Playing_without_a_clip_or_with_a_bad_voice_count_is_refused()
    {
        using var host = new HeadlessHost();
        // The helper assigns a clip by default, so the callback has to take it away again.
        var source = Source(setUp: s => s.Clip = null);
        Assert.Contains("no clip", Assert.Throws<InvalidOperationException>(source.Play).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Voices = 0);
        // MaxVoices itself is the largest count allowed, so one more is the first value refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Voices = AudioSource.MaxVoices + 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", [], 0));
    }

    [Fact]
    public void A_new_device_takes_over_the_playing_voices_and_the_old_one_stops_them()
    {
        using var host = new HeadlessHost();
        var music = Source("music", setUp: s => s.Loop = true);
        music.Play();
        host.Step();

        var next = new RecordingAudioDevice(host.Engine.Clock);
        // The old device stops its voices during this call, but the new one receives them only in
        // the next step, as a new start.
        host.Engine.Audio.UseDevice(next);
        Assert.Empty(host.Audio.Voices);
        host.Step();
        Assert.Equal("blip", Assert.Single(next.Starts).Clip);
        Assert.True(Assert.Single(next.Voices).Value.Loop);

        // Without a device nothing is heard, yet the system keeps track of the voices, so the
        // looping source still counts as playing.
        host.Engine.Audio.UseDevice(null);
        Assert.Empty(next.Voices);
        host.Step();
        Assert.True(music.IsPlaying);
    }
}
