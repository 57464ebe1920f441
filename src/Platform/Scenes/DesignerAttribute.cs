namespace Hookblade.Platform.Scenes;

/// <summary>Marks a non-public field as designer data, copied when an object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute;

/// <summary>Marks a public field as run-time state that cloning leaves at its construction value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RunStateAttribute : Attribute;
