using System.Globalization;
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using Zavel.Timers;

/// <summary>
/// Runs one level: clones its template and places the runner at its start, then ends it in victory
/// or defeat, crediting the level's coins to the profile and showing the win or lose camera.
/// </summary>
public class Game : SingletonBehaviour<Game>
{
    public const string PlayerStartPointName = "PlayerStartPoint";

    private const float EndCameraDelay = 1f;

    public SceneObject? levelRoot;
    public bool loadLevels = true;
    public int defaultLevel = -1;
    public SceneObject[] levels = [];
    public SceneObject? winCameraTemplate;
    public SceneObject? loseCameraTemplate;
    public SceneObject? levelInstance;

    /// <summary>Registered titans, in order of registration, dead ones included.</summary>
    [RunState]
    public List<Titan> titans = [];

    public event Action? onLevelCompleted;

    public event Action? onLevelFailed;

    /// <summary>Titan deaths reported in this level run.</summary>
    public int titansKilled { get; set; }

    /// <summary>Registered titans, dead ones included.</summary>
    public int titanAmount => titans.Count;

    /// <summary>
    /// True once the level has been won or lost. A run ends once: a titan still swinging at the waiting runner
    /// after the tower fell, or a tower blow landing after the runner died, must not pay and report again.
    /// </summary>
    public bool ended { get; private set; }

    private static int currentLevel => Global.Instance.gameMain.currentLevel;

    public void RegisterTitan(Titan titan) => titans.Add(titan);

    public void UnregisterTitan(Titan titan) => titans.Remove(titan);

    /// <summary>Counts a death and completes the level once no registered titan is alive.</summary>
    public void TitanDied(Titan deadTitan)
    {
        titansKilled++;
        foreach (var titan in titans)
        {
            if (!titan.IsDead)
            {
                return;
            }
        }

        LevelCompleted();
    }

    public void LoadLevelAssets()
    {
        if (!loadLevels)
        {
            return;
        }

        var index = PickTemplate();
        var clone = Engine.Clone(levels[index], Vector3.Zero, Quaternion.Identity);
        levelInstance = clone;
        if (levelRoot is not null)
        {
            clone.Transform.SetParent(levelRoot.Transform, keepWorldPlacement: true);
        }

        var player = PlayerController.Instance;
        player.Object.SetActive(false);
        var marker = clone.Transform.Find(PlayerStartPointName)
            ?? throw new InvalidOperationException($"The level template '{levels[index].Name}' has no child named '{PlayerStartPointName}'.");
        marker.Object.SetActive(false);
        player.SetTransform(marker);
        player.Object.SetActive(true);
    }

    public void LevelCompleted()
    {
        if (!BeginEnd())
        {
            return;
        }

        var player = PlayerController.Instance;
        User.user.currency += player.realCoins;
        User.user.LevelWon(currentLevel);
        SaveProfile();
        StopPlayer(player);
        _ = new Delayer(EndCameraDelay, ShowWinCamera);
        Global.Instance.analytics.LevelCompleteEvent(currentLevel);
        onLevelCompleted?.Invoke();
    }

    public void LevelFailed(bool dead)
    {
        if (!BeginEnd())
        {
            return;
        }

        var player = PlayerController.Instance;
        User.user.currency += player.realCoins;
        SaveProfile();
        StopPlayer(player);
        if (dead)
        {
            _ = new Delayer(EndCameraDelay, ShowLoseCamera);
        }

        Global.Instance.analytics.LevelFailEvent(currentLevel);
        onLevelFailed?.Invoke();
    }

    protected override void OnFirstFrame()
    {
        GameMain.CheckInstance();
        LoadLevelAssets();
        Global.Instance.analytics.LevelStartedEvent(currentLevel);
        PlayerController.Instance.onDeath += OnPlayerDeath;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (PlayerController.instance is { } player)
        {
            player.onDeath -= OnPlayerDeath;
        }
    }

    /// <summary>
    /// The profile reaches the disk before the end's analytics line is written, so a kill between the two never
    /// leaves a journal that says "completed" over a profile without the level's coins.
    /// </summary>
    private void SaveProfile()
    {
        User.Save();
        Engine.Preferences.Commit();
    }

    private bool BeginEnd()
    {
        if (ended)
        {
            return false;
        }

        ended = true;
        return true;
    }

    private static void StopPlayer(PlayerController player)
    {
        player.run = false;
        player.inputActive = false;
    }

    /// <summary>
    /// The template for the current level: the override or the level's own, and past the end of the list
    /// any but the first, drawn anew at each start.
    /// </summary>
    private int PickTemplate()
    {
        var count = levels.Length;
        if (count == 0)
        {
            throw new InvalidOperationException($"'{Object.Name}' loads levels but has no level templates.");
        }

        var index = defaultLevel >= 0 ? defaultLevel : currentLevel - 1;
        if (index >= count)
        {
            index = count > 1 ? Engine.Random.Range(1, count) : 0;
        }
        else if (index < 0)
        {
            // Level numbers start at 1; anything below has no template of its own.
            Engine.Log.Error($"Level {currentLevel.ToString(CultureInfo.InvariantCulture)} has no template; the first is played.");
            index = 0;
        }

        return index;
    }

    private void OnPlayerDeath() => LevelFailed(true);

    private void ShowWinCamera()
    {
        var player = PlayerController.Instance;
        var camera = EndCamera(winCameraTemplate, player, player.Transform.Position);
        camera.SetParent(player.Transform);
    }

    private void ShowLoseCamera()
    {
        var player = PlayerController.Instance;
        var body = player.MainBone ?? player.Transform;
        var camera = EndCamera(loseCameraTemplate, player, body.Position);
        camera.rotation = false;
        camera.smoothness = 1f;
        camera.SetParent(body);
    }

    /// <summary>Switches the rig off and puts the end camera in its place, facing the way the rig faced.</summary>
    private EasyVirtualParent EndCamera(SceneObject? template, PlayerController player, Vector3 position)
    {
        var rig = player.cameraController!;
        rig.Object.SetActive(false);
        var yaw = Rotations.ToEuler(rig.Transform.Rotation).Y;
        var clone = Engine.Clone(template ?? throw new InvalidOperationException($"'{Object.Name}' has no end camera template."), position, Rotations.FromEuler(0f, yaw, 0f));
        return clone.GetComponent<EasyVirtualParent>()
            ?? throw new InvalidOperationException($"The end camera '{template.Name}' has no {nameof(EasyVirtualParent)}.");
    }
}
