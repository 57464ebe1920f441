namespace Hookblade.Platform.Animation;

public enum ParameterKind
{
    /// <summary>Set until a transition that tests it fires, or until reset.</summary>
    Trigger,
    Bool,
    Float,
    Int,
}
