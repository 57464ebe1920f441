using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

/// <summary>
/// The tower the runner defends. Titan blows break its standing parts one after another, each after
/// <see cref="blowsPerPart"/> blows; when the last one goes the level is lost with the runner still alive,
/// and the tower's own camera view takes over.
/// </summary>
public class ProtectObjective : Component
{
    private static readonly RunLocal<ProtectObjective?> current = new();

    /// <summary>The footprint the titans measure their reach against.</summary>
    public static readonly float radius = 12f;

    public SceneObject? protectTargetCamera;
    public SceneObject[] parts = [];
    public SceneObject? vfxDestroy;
    public int health;

    /// <summary>How many blows a part takes before it breaks; early levels give a first try time to learn.</summary>
    public int blowsPerPart = 1;

    /// <summary>The level's objective, or none once it is destroyed with its scene.</summary>
    public static ProtectObjective? instance
    {
        get => current.Value;
        private set => current.Value = value;
    }

    public int maxHealth { get; private set; }

    /// <summary>Raised after each blow.</summary>
    public event Action? onRecieveDamage;

    /// <summary>A blow on the first standing part, which breaks on its last blow; a fallen tower ignores further blows.</summary>
    public void DestroyPart()
    {
        if (health == 0)
        {
            return;
        }

        // Parts a designer left inactive count in the health but never break.
        var part = Array.Find(parts, p => p.ActiveSelf);
        if (part is null)
        {
            return;
        }

        // Every blow knocks stone loose, so a blow that only cracks the part still reads as a hit.
        if (vfxDestroy is not null)
        {
            Engine.Clone(vfxDestroy, part.Transform.Position, Quaternion.Identity);
        }

        health--;
        if (health % blowsPerPart == 0)
        {
            part.SetActive(false);
        }

        onRecieveDamage?.Invoke();
        if (health == 0)
        {
            protectTargetCamera?.SetActive(true);
            Game.Instance.LevelFailed(false);
        }
    }

    protected override void OnCreated()
    {
        instance = this;
        health = maxHealth = parts.Length * blowsPerPart;
    }

    // A destroyed tower is no target: titans of a later level must not walk to where it stood.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
