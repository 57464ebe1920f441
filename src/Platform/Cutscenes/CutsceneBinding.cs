using Hookblade.Platform.Animation;

namespace Hookblade.Platform.Cutscenes;

/// <summary>Which state machine an animation track drives on one director; designers set some, game code others.</summary>
[Serializable]
public sealed class CutsceneBinding
{
    public AnimationTrack? Track;

    public AnimationStateMachine? Target;
}
