using Hookblade.Platform;
using Hookblade.Platform.Scenes;

/// <summary>
/// Puts a runner that left the field (a hook pull over the rim) back on its start as soon as it is out,
/// since nothing out there would ever stop its fall and the level could then neither be won nor lost.
/// Sits beside the level run.
/// </summary>
public class FallGuard : Component
{
    /// <summary>How far below the level's lowest ground the runner is taken to have left it.</summary>
    public const float FallDepth = 2f;

    private Game? run;
    private SceneObject? watched;
    private LevelBounds? bounds;
    private Transform? start;

    protected override void OnCreated() =>
        run = GetComponent<Game>()
            ?? throw new InvalidOperationException($"{nameof(FallGuard)} on '{Object.Name}' needs a {nameof(Game)} on the same object.");

    protected override void OnFrame()
    {
        var level = run!.levelInstance;
        if (!level.IsAlive())
        {
            return;
        }

        // A level reloaded into the scene is a new clone with its own start.
        if (!ReferenceEquals(level, watched))
        {
            watched = level;
            bounds = level!.GetComponent<LevelBounds>();
            start = level.Transform.Find(Game.PlayerStartPointName);
        }

        var player = PlayerController.instance;
        if (bounds is null || start is null || player is null || player.CurrentState == PlayerController.State.Dead
            || bounds.Holds(player.Transform.Position, FallDepth))
        {
            return;
        }

        player.GetComponent<PlayerMovementController>()!.Halt();
        player.SetTransform(start);
        Engine.Log.Line("The runner fell off the level and is back at its start.");
    }
}
