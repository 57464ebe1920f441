namespace Hookblade.Platform.Animation;

/// <summary>A parameter of a controller and its starting value (0 or 1 for bools and triggers).</summary>
public sealed record AnimationParameter(string Name, ParameterKind Kind, float Default = 0f);
