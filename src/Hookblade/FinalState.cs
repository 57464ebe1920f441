using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Hookblade.Platform;
using Hookblade.Platform.Storage;

namespace Hookblade;

/// <summary>
/// What a run ended with, as text and as a short hash: the scene and the game's state, the runner (place, facing,
/// health, state, coins), every titan (place, state), the tower's health and the profile. Numbers are written
/// exactly, so two runs share a hash only if they ended the same. Analytics are left out: they carry wall-clock
/// stamps.
/// </summary>
internal static class FinalState
{
    public static string Describe(Engine engine, IReadOnlyDictionary<string, PreferenceValue> profile)
    {
        var text = new StringBuilder();
        void Line(FormattableString line) => text.Append(line.ToString(CultureInfo.InvariantCulture)).Append('\n');
        static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R},{v.Z:R}");
        static string Q(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"{q.X:R},{q.Y:R},{q.Z:R},{q.W:R}");

        Line($"scene {engine.Scenes.ActiveScene.Name}, frame {engine.Clock.FrameCount}, time {engine.Clock.TimeExact:R}");
        if (engine.Scenes.FindActive<GameMain>() is { } main)
        {
            Line($"game {main.currentGameState}, level {main.currentLevel}");
        }

        if (PlayerController.instance is { } runner)
        {
            Line($"runner at {V(runner.Transform.Position)} facing {Q(runner.Transform.Rotation)}, health {runner.Health:R}, {runner.CurrentState}, coins {runner.realCoins} ({runner.uiCoins} shown)");
        }

        if (Game.instance is { } game)
        {
            foreach (var titan in game.titans)
            {
                if (!titan.IsAlive())
                {
                    Line($"titan gone");
                    continue;
                }

                Line($"titan {titan.Object.Name} at {V(titan.Transform.Position)}, {titan.CurrentState?.GetType().Name ?? "no state"}");
            }
        }

        if (engine.Scenes.FindActive<ProtectObjective>() is { } tower)
        {
            Line($"tower health {tower.health}");
        }

        foreach (var (key, value) in profile.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            Line($"profile {key} = {value.Kind switch { PreferenceKind.Int => value.Int.ToString(CultureInfo.InvariantCulture), PreferenceKind.Float => value.Float.ToString("R", CultureInfo.InvariantCulture), _ => value.String }}");
        }

        return text.ToString();
    }

    public static string Hash(string description) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(description)))[..16];
}
