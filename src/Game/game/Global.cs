/*
 * Keeps one live root object and hands it out through a cached reference. A cached root that is no
 * longer alive is looked up again, so callers needn't care about creation order. The root collects
 * its two services from its own hierarchy when it is created.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

/// <summary>The persistent root: found or cloned from the resource "Global" on first use, whatever scene opened first.</summary>
public class Global : Component
{
    public const string ResourceName = "Global";

    private static readonly RunLocal<Global?> instance = new();

    public GameMain gameMain { get; set; } = null!;

    public AnalyticsController analytics { get; set; } = null!;

    public static Global Instance => instance.Value.IsAlive() ? instance.Value! : GetInstance();

    public static Global GetInstance()
    {
        if (instance.Value.IsAlive())
        {
            return instance.Value!;
        }

        var engine = Engine.Current;
        instance.Value = engine.Scenes.FindActive<Global>();
        // Cloning only after the search fails lets a root already active in a scene win over a
        // second one.
        if (!instance.Value.IsAlive())
        {
            var root = engine.Clone(engine.Resources.Load(ResourceName), Vector3.Zero, Quaternion.Identity);
            // A throw here leaves the cache without a live root, so the next access searches and
            // clones again.
            instance.Value = root.GetComponent<Global>()
                ?? throw new InvalidOperationException($"The resource '{ResourceName}' carries no {nameof(Global)} component.");
        }

        return instance.Value!;
    }

    protected override void OnCreated()
    {
        Object.MarkPersistent();
        gameMain = Object.GetComponentInChildren<GameMain>()!;
        analytics = Object.GetComponentInChildren<AnalyticsController>()!;
    }
}
