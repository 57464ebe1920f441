using Hookblade.Platform;
using Hookblade.Platform.Scenes;

/// <summary>
/// Puts a runner that ran off the edge of the level back on its start, since nothing out there would ever stop
/// its fall and the level could then neither be won nor lost. Sits beside the level run.
/// </summary>
public class FallGuard : Component
{
    /// <summary>How far below the level's floor the runner is taken to have left it: well past any drop within the level.</summary>
    public const float FallDepth = 30f;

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
            || player.Transform.Position.Y >= bounds.floor - FallDepth)
        {
            return;
        }

        player.GetComponent<PlayerMovementController>()!.Halt();
        player.SetTransform(start);
        Engine.Log.Line("The runner fell off the level and is back at its start.");
    }
}
