using System.Numerics;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Window.Tests;

/// <summary>Sound through the game's own path (audio source, engine mixing, the desktop device) into a null sink, recorded from its monitor.</summary>
public sealed class RealSoundTests
{
    private const float ToneHz = 440f;

    private static AudioClip Tone(float seconds, float amplitude = 0.8f)
    {
        var samples = new float[(int)(seconds * SoundServer.Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = amplitude * MathF.Sin(2f * MathF.PI * ToneHz * i / SoundServer.Rate);
        }

        return new AudioClip("test tone", samples, SoundServer.Rate);
    }

    /// <summary>
    /// Steps the engine in real time, as the window's loop does: each frame lasts as long as it really took, so a
    /// busy machine gives fewer, longer frames and the game's clock still keeps to the sound card's.
    /// </summary>
    private static void PlayFor(HeadlessHost host, float seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep((int)(HeadlessHost.DefaultFrameTime * 1000));
            var now = clock.Elapsed;
            host.FrameTime = (float)(now - last).TotalSeconds;
            last = now;
            host.Step();
        }
    }

    /// <summary>
    /// Records what an audio source plays, through a desktop device on a fresh server: left and right samples
    /// interleaved. <paramref name="play"/> drives the engine (by default: play once, then 1.2 s of frames).
    /// </summary>
    private static short[] Record(Action<AudioSource> setUp, Vector3 position, Action<HeadlessHost, AudioSource>? play = null, int speakers = 1)
    {
        using var server = SoundServer.Start();
        using var host = new HeadlessHost();
        using var device = new RaylibAudioDevice(host.Engine.Log);
        Assert.True(device.IsReady, "the audio device did not open on the test's sound server: " + string.Join(" | ", host.Log.Lines));
        host.Engine.Audio.UseDevice(device);
        new SceneObject("ears").AddComponent<AudioListener>();
        var sources = new AudioSource[speakers];
        for (var i = 0; i < speakers; i++)
        {
            var obj = new SceneObject("speaker");
            obj.Transform.Position = position;
            sources[i] = obj.AddComponent<AudioSource>();
            sources[i].Clip = Tone(0.6f);
            setUp(sources[i]);
        }

        var source = sources[0];
        using var recording = server.Record();
        recording.WaitUntilFlowing();
        foreach (var speaker in sources)
        {
            speaker.Play();
        }

        (play ?? ((h, _) => PlayFor(h, 1.2f)))(host, source);
        host.Engine.Audio.UseDevice(null);
        var samples = recording.Stop();
        Assert.Empty(host.Log.Lines);
        return samples;
    }

    private static (Channel Left, Channel Right) Sides(short[] samples) => (Channel.Of(samples, 0), Channel.Of(samples, 1));

    [SoundFact]
    public void A_tone_played_by_a_source_arrives_at_the_sink_loud_enough_unclipped_and_at_its_pitch()
    {
        var (left, right) = Sides(Record(s => s.Volume = 0.5f, Vector3.Zero));

        foreach (var channel in new[] { left, right })
        {
            Assert.True(channel.Rms > 0.05f, $"too quiet: RMS {channel.Rms}");
            Assert.True(channel.Peak < 0.99f, $"clipped: peak {channel.Peak}");
            Assert.InRange(channel.Frequency, ToneHz * 0.95f, ToneHz * 1.05f);
            Assert.InRange(channel.Seconds, 0.45f, 0.75f);
        }

        // Centred: the two sides within a few per cent of each other.
        Assert.InRange(left.Rms / right.Rms, 0.9f, 1.1f);
    }

    [SoundFact]
    public void Loud_effects_that_meet_are_limited_below_full_scale_and_still_sound_loud()
    {
        // Six tones at full volume sum to about five times full scale before the limiter.
        var (left, right) = Sides(Record(s => s.Volume = 1f, Vector3.Zero, speakers: 6));

        foreach (var channel in new[] { left, right })
        {
            Assert.True(channel.Peak < 0.99f, $"clipped: peak {channel.Peak}");
            Assert.True(channel.Peak > 0.5f, $"limited too far: peak {channel.Peak}");
            Assert.InRange(channel.Frequency, ToneHz * 0.95f, ToneHz * 1.05f);
        }
    }

    [SoundFact]
    public void A_spatial_source_to_the_listeners_right_is_louder_on_the_right()
    {
        var (left, right) = Sides(Record(
            s =>
            {
                s.Spatial = true;
                s.MinDistance = 2f;
                s.MaxDistance = 20f;
            },
            new Vector3(6f, 0f, 0f)));

        Assert.True(right.Rms > 0.05f, $"too quiet: RMS {right.Rms}");
        Assert.True(right.Rms > 2f * left.Rms, $"not panned right: left RMS {left.Rms}, right RMS {right.Rms}");
    }

    [SoundFact]
    public void A_looping_effect_plays_past_its_length_falls_silent_while_the_clock_is_stopped_and_resumes()
    {
        var samples = Record(
            s =>
            {
                s.Clip = Tone(0.25f);
                s.Loop = true;
            },
            Vector3.Zero,
            (host, source) =>
            {
                PlayFor(host, 0.8f);
                host.Engine.Clock.TimeScale = 0f;
                PlayFor(host, 0.6f);
                host.Engine.Clock.TimeScale = 1f;
                PlayFor(host, 0.5f);
                source.Stop();
                PlayFor(host, 0.2f);
            });

        // Loudness in 50 ms windows: about 0.8 s of sound, a gap for the pause, then about 0.5 s more.
        var sounding = Windows(samples, 0.05f).Select(rms => rms > 0.05f).ToArray();
        var runs = Runs(sounding);
        Assert.True(runs.Count == 2, "expected sound, a pause and sound again; runs of sound (in windows): " + string.Join(", ", runs));
        Assert.InRange(runs[0].Length, 13, 19);
        Assert.InRange(runs[1].Start - (runs[0].Start + runs[0].Length), 9, 15);
        Assert.InRange(runs[1].Length, 7, 13);
    }

    /// <summary>The root mean square of the left side in consecutive windows.</summary>
    private static float[] Windows(short[] interleaved, float seconds)
    {
        var size = (int)(seconds * SoundServer.Rate);
        var windows = new float[interleaved.Length / 2 / size];
        for (var w = 0; w < windows.Length; w++)
        {
            double squares = 0;
            for (var i = w * size; i < (w + 1) * size; i++)
            {
                var sample = interleaved[2 * i] / 32768.0;
                squares += sample * sample;
            }

            windows[w] = (float)Math.Sqrt(squares / size);
        }

        return windows;
    }

    private static List<(int Start, int Length)> Runs(bool[] flags)
    {
        var runs = new List<(int Start, int Length)>();
        for (var i = 0; i < flags.Length; i++)
        {
            if (flags[i] && (i == 0 || !flags[i - 1]))
            {
                runs.Add((i, 0));
            }

            if (flags[i])
            {
                runs[^1] = (runs[^1].Start, runs[^1].Length + 1);
            }
        }

        return runs;
    }

    [SoundFact]
    public void Without_a_sound_server_the_device_is_one_log_line_and_silence()
    {
        using var missing = SoundServer.Missing();
        using var host = new HeadlessHost();
        using (var device = new RaylibAudioDevice(host.Engine.Log))
        {
            Assert.False(device.IsReady);
            host.Engine.Audio.UseDevice(device);
            var source = new SceneObject("speaker").AddComponent<AudioSource>();
            source.PlayOneShot(Tone(0.1f));
            host.Step(10);
            host.Engine.Audio.UseDevice(null);
        }

        var line = Assert.Single(host.Log.Entries);
        Assert.Contains("silent", line.Text);
    }

    /// <summary>One side of a recording, measured over the stretch where the tone sounds.</summary>
    private readonly record struct Channel(float Rms, float Peak, float Frequency, float Seconds)
    {
        public static Channel Of(short[] interleaved, int side)
        {
            var samples = new float[interleaved.Length / 2];
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = interleaved[(2 * i) + side] / 32768f;
            }

            // Where it sounds: from the first to the last sample above a noise floor.
            const float floor = 0.01f;
            var first = Array.FindIndex(samples, s => MathF.Abs(s) > floor);
            var last = Array.FindLastIndex(samples, s => MathF.Abs(s) > floor);
            if (first < 0)
            {
                return default;
            }

            var sound = samples.AsSpan(first, last - first + 1);
            double squares = 0;
            var peak = 0f;
            var crossings = 0;
            for (var i = 0; i < sound.Length; i++)
            {
                squares += sound[i] * sound[i];
                peak = MathF.Max(peak, MathF.Abs(sound[i]));
                if (i > 0 && (sound[i - 1] < 0f) != (sound[i] < 0f))
                {
                    crossings++;
                }
            }

            var seconds = (float)sound.Length / SoundServer.Rate;
            return new Channel((float)Math.Sqrt(squares / sound.Length), peak, crossings / 2f / seconds, seconds);
        }
    }
}
