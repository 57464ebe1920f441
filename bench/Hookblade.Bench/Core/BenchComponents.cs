using Hookblade.Platform.Scenes;

namespace Hookblade.Bench.Core;

/// <summary>A per-frame component doing a token amount of work, so the step cost is the loop's own.</summary>
public sealed class Spinner : Component
{
    public float Speed = 1f;
    public Spinner? Next;
    private float angle;

    public float Angle => angle;

    protected override void OnFrame() => angle += Speed * Engine.Clock.DeltaTime;
}

/// <summary>A component with designer references and a plain designer class, as a cloned template holds.</summary>
public sealed class Carrier : Component
{
    public SceneObject? Target;
    public Transform? Anchor;
    public int[] Values = [1, 2, 3];
    public Tuning Settings = new();

    [Serializable]
    public sealed class Tuning
    {
        public float Strength = 2f;
        public float[] Curve = [0f, 0.5f, 1f];
    }
}
