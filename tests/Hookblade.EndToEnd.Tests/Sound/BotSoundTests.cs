using Hookblade.Bot;
using Hookblade.Content;
using Hookblade.Platform.Hosting;

namespace Hookblade.EndToEnd.Tests.Sound;

/// <summary>The practice level played by the bot, listened to by numbers: nothing repeats every frame and voices never pile up.</summary>
public sealed class BotSoundTests
{
    [Fact]
    public void A_bots_practice_level_never_repeats_an_effect_every_frame_nor_piles_up_voices()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        PlayerBot.Attach(host.Engine);
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        var peak = 0;
        host.BeforeFrame = _ => peak = Math.Max(peak, host.Engine.Audio.PlayingVoices);
        host.StepSeconds(45f);

        var starts = host.Audio.Starts;
        Assert.True(peak <= 12, $"{peak} voices at once");
        Assert.All(new[] { SoundNames.levelMusic, SoundNames.hookThrow, SoundNames.ropePull, SoundNames.titanStep, SoundNames.swordStrike, SoundNames.coinPickup }, name => Assert.Contains(starts, s => s.Clip == name));
        foreach (var clip in starts.GroupBy(s => s.Clip))
        {
            // Titans may step together; nothing else doubles in a frame, and even a coin burst chimes a few times a second.
            Assert.True(clip.GroupBy(s => s.Frame).Max(f => f.Count()) <= (clip.Key == SoundNames.titanStep ? 2 : 1), $"{clip.Key} started twice in a frame");
            Assert.True(clip.GroupBy(s => (int)s.Time).Max(second => second.Count()) <= 8, $"{clip.Key} started more than 8 times in a second");
        }
    }
}
