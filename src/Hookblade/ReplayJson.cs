using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hookblade;

/// <summary>A replay file as it is written: <see cref="ReplayFile"/> reads it through these and checks what they hold.</summary>
internal sealed class ReplayDocument
{
    public required int Version { get; init; }

    public required int Seed { get; init; }

    public string? Scene { get; init; }

    public int? Level { get; init; }

    public required ScreenDocument Screen { get; init; }

    public required ProfileDocument Profile { get; init; }

    public bool KeyboardSteering { get; init; }

    public bool ReduceMotion { get; init; }

    public string? FinalState { get; init; }

    public required IReadOnlyList<FrameDocument> Frames { get; init; }
}

internal sealed class ScreenDocument
{
    public required int Width { get; init; }

    public required int Height { get; init; }

    public required float Density { get; init; }
}

internal sealed class ProfileDocument
{
    public IReadOnlyDictionary<string, int>? Ints { get; init; }

    public IReadOnlyDictionary<string, float>? Floats { get; init; }

    public IReadOnlyDictionary<string, string>? Strings { get; init; }
}

internal sealed class FrameDocument
{
    public required float Time { get; init; }

    /// <summary>[x, y].</summary>
    public required IReadOnlyList<float> Pointer { get; init; }

    public bool Held { get; init; }

    public bool Pressed { get; init; }

    public bool Released { get; init; }

    public IReadOnlyList<string>? Keys { get; init; }

    /// <summary>Each [id, x, y]: a whole number and two numbers, so read one by one.</summary>
    public IReadOnlyList<JsonElement>? Touches { get; init; }

    public ScreenDocument? Screen { get; init; }

    public bool? Paused { get; init; }
}

[JsonSerializable(typeof(ReplayDocument))]
internal sealed partial class ReplayJson : JsonSerializerContext;
