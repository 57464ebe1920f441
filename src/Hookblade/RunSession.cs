using Hookblade.Bot;
using Hookblade.Bot.Novice;
using Hookblade.Content;
using Hookblade.Platform;
using Hookblade.Platform.Input;

namespace Hookblade;

/// <summary>Where one run's input comes from (the device, the bot or a replay) and, with --record, the recording it makes.</summary>
internal sealed class RunSession(Engine engine, CommandLine options, int seed, ReplayFile? replay)
{
    // Taken before the run, which may change it on the settings screen; a replay starts from the same.
    private readonly bool keyboardSteeringAtStart = engine.Settings.KeyboardSteering;
    private readonly bool reduceMotionAtStart = engine.Settings.ReduceMotion;

    public Engine Engine => engine;

    public CommandLine Options => options;

    /// <summary>The replay being played, if any.</summary>
    public ReplayInput? Player { get; } = replay is null ? null : new ReplayInput(replay.Frames, replay.Screen);

    /// <summary>The recorder, once attached with --record.</summary>
    public RecordingInput? Recorder { get; private set; }

    /// <summary>Sets up the input over the device's own source (none headless): the replay in its place, or the bot and then the recorder over it.</summary>
    public void AttachInput()
    {
        if (Player is not null)
        {
            // The device's own input, screen and focus count for nothing while a recorded run plays.
            engine.Screen.SetDensityScale(replay!.Screen.DensityScale);
            engine.Input.Source = Player;
            return;
        }

        if (options.Autoplay)
        {
            // Over the window's own input: its keys still work, the bot's finger is the pointer.
            if (options.Novice)
            {
                NoviceBot.Attach(engine);
            }
            else
            {
                PlayerBot.Attach(engine);
            }
        }

        if (options.Record is not null)
        {
            // Outermost, so what the bot fed is what is kept and a replay needs no bot.
            Recorder = RecordingInput.Attach(engine);
        }
    }

    /// <summary>The next frame's time for a replay in the window; none once all are played, or when not replaying.</summary>
    public float? NextReplayFrameTime() => Player!.TryGetNextFrameTime(out var seconds) ? seconds : null;

    /// <summary>Writes the recording, if one was made; false when it could not be written, which is logged as an error.</summary>
    public bool Finish(ProfileTap profile, string? finalState)
    {
        if (Recorder is null || options.Record is not { } path)
        {
            return true;
        }

        var file = new ReplayFile
        {
            Seed = seed,
            Scene = options.Level is null ? options.Scene ?? GameContent.FirstScene : null,
            Level = options.Level,
            Screen = Recorder.StartScreen,
            Profile = profile.Start,
            KeyboardSteering = keyboardSteeringAtStart,
            ReduceMotion = reduceMotionAtStart,
            Frames = Recorder.Frames,
            FinalState = finalState,
        };
        try
        {
            file.Write(path);
            engine.Log.Line($"The run was recorded to {Path.GetFullPath(path)}: {Recorder.Frames.Count} frames.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"the recording could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
