namespace Hookblade.Platform.Animation;

/// <summary>A test of one parameter against a threshold (unused by <see cref="ConditionMode.If"/> and <see cref="ConditionMode.IfNot"/>).</summary>
public sealed record TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);
