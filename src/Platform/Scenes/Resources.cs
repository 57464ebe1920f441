/*
 * Holds builder delegates by name and turns each into a template the first time Load asks for it.
 * Later loads return that same instance, so a change made to a loaded template is seen by every
 * later caller. A name must be registered before it is loaded, and names are matched by exact
 * case.
 */
namespace Hookblade.Platform.Scenes;

/// <summary>Templates by name, built on first use and kept outside every scene.</summary>
public sealed class Resources
{
    private readonly Engine engine;
    private readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> built = new(StringComparer.Ordinal);

    internal Resources(Engine engine) => this.engine = engine;

    public void Register(string name, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!builders.TryAdd(name, build))
        {
            throw new InvalidOperationException($"A resource named '{name}' is already registered.");
        }
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>The registered names, in ordinal order.</summary>
    public IEnumerable<string> Names => builders.Keys.Order(StringComparer.Ordinal);

    /// <summary>The template registered under the name.</summary>
    public SceneObject Load(string name)
    {
        if (built.TryGetValue(name, out var template))
        {
            return template;
        }

        if (!builders.TryGetValue(name, out var build))
        {
            throw new KeyNotFoundException($"No resource is named '{name}'.");
        }

        // Stored only after the build returns, so a builder that throws leaves no entry and the
        // next Load tries again.
        template = engine.MakeTemplate(build);
        built[name] = template;
        return template;
    }
}
