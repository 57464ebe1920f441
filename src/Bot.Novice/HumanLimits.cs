namespace Hookblade.Bot.Novice;

/// <summary>
/// How fast and how precisely a new player's hand and eye work. These numbers were set before any level was
/// tuned against the novice and stay as they are: the levels are made to fit a person, never the other way
/// round. Do not change them to make a level's figures come out; change the level.
/// Pixels are at a density scale of 1 (a 540 x 960 phone screen about 68 mm wide, so about 8 px a millimetre)
/// and are multiplied by the screen's density scale.
/// </summary>
internal static class HumanLimits
{
    /// <summary>
    /// Seconds from something being drawn to the hand acting on it, drawn anew for each thing noticed.
    /// A simple reaction to a light is about 0.2 to 0.25 s; choosing among several things on a busy screen
    /// and deciding what to do, as a player new to a game does, takes about 0.35 to 0.6 s.
    /// </summary>
    public const float ReactionMinSeconds = 0.35f;

    public const float ReactionMaxSeconds = 0.6f;

    /// <summary>
    /// Spread of a tap round the point aimed at, one standard deviation per axis (a normal spread). Measured
    /// finger taps on phone screens scatter about 2 mm round their aim, which is about 15 px here.
    /// </summary>
    public const float TapScatterPixels = 15f;

    /// <summary>How long a tap holds the screen: a finger's tap lasts about 60 to 120 ms, drawn evenly.</summary>
    public const float TapPressMinSeconds = 0.06f;

    public const float TapPressMaxSeconds = 0.12f;

    /// <summary>
    /// Peak speed of a drag stroke, drawn per stroke: thumb swipes on phones run from a few hundred pixels a
    /// second for a careful turn up to about 1500 px/s for a fast flick.
    /// </summary>
    public const float DragSpeedMinPixels = 300f;

    public const float DragSpeedMaxPixels = 1500f;

    /// <summary>
    /// Longest single stroke of a thumb before it lifts and comes back: a thumb resting at the bottom of a
    /// phone sweeps about 35 mm comfortably.
    /// </summary>
    public const float StrokeMaxPixels = 280f;

    /// <summary>Seconds between lifting the thumb at the end of a stroke and putting it down for the next.</summary>
    public const float RegripMinSeconds = 0.12f;

    public const float RegripMaxSeconds = 0.3f;
}
