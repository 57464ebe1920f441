namespace Hookblade.Platform.Scenes;

/// <summary>
/// Marks a class whose instances designers hand to many objects (meshes, materials, clips, tuning
/// assets): cloning keeps the reference, so every copy shares the one instance. Subclasses are shared too.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SharedAssetAttribute : Attribute;
