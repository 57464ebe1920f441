namespace Hookblade;

/// <summary>How a run ended, for the last line of its log.</summary>
internal enum RunEnd
{
    /// <summary>The time that --seconds gave ran out.</summary>
    TimeUp,

    /// <summary>A signal (Ctrl+C, SIGTERM) asked to quit.</summary>
    Signalled,

    /// <summary>The player closed the window.</summary>
    Closed,

    /// <summary>Every frame of the replay was played.</summary>
    ReplayEnded,
}
