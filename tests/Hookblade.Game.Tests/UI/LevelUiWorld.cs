/*
 * Builds a playable level with a UI made in code, so that tests can read each part through a
 * property. The constructor does this inside `TitanWorld`'s build callback and in a fixed order:
 * the HUD comes before the guidance, whose layer hangs under it, and both panels come before the
 * `UILevel` that takes their objects. The caller's own `build` step runs last. Tests then move
 * time with `StepSeconds`, and disposing this disposes the world beneath.
 */
using System.Numerics;
using Hookblade.GameTests.Titans;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.GameTests.UI;

/// <summary>
/// A level with the runner, the tower and titans, and a bare level UI: the HUD with its guidance arrows, and
/// both end panels. The HUD's bars and buttons are stood in for by one band over the canvas's top 300 units.
/// </summary>
internal sealed class LevelUiWorld : IDisposable
{
    /// <summary>
    /// `titans` is the number of plain titans to add, and `build` can change the finished level
    /// before the test sees it. `build` must use the world it is handed, since `World` is assigned
    /// only when the `TitanWorld` constructor returns.
    /// </summary>
    public LevelUiWorld(int titans = 0, Action<TitanWorld>? build = null)
    {
        World = new TitanWorld(w =>
        {
            for (var i = 0; i < titans; i++)
            {
                // Lines them up ahead and to the right, at X 40, 50, 60 and so on, which keeps
                // them apart; tests that care about the place move them.
                w.AddTitan($"Titan {i}", new Vector3(40f + (i * 10f), 0f, 40f), TitanWorld.Kind());
            }

            var canvas = UiFixture.Canvas("Level Canvas");
            Hud = BuildHud(canvas);
            Guidance = BuildGuidance(canvas, Hud.Transform);
            // The level label hangs from the canvas, because the panel's own object does not exist
            // until `Panel` makes it.
            Victory = Panel(canvas, new UIPanelVictory { tmpLevel = UiFixture.Label(canvas, "Level") }, (p, at) => p.nextLevelButton = UiFixture.Button(at, "Next"));
            Defeat = Panel(canvas, new UIPanelDefeat(), (p, at) =>
            {
                p.retryButton = UiFixture.Button(at, "Retry");
                p.tmpTextDefeat = UiFixture.Label(at, "Defeat Caption");
            });
            Level = UiFixture.Add(canvas.Object, new UILevel { panelInGame = Hud.Object, panelVictory = Victory.Object, panelDefeat = Defeat.Object });
            build?.Invoke(w);
        });
    }

    public TitanWorld World { get; }

    /// <summary>
    /// Set in the constructor's callback rather than in its body, where the compiler cannot see it,
    /// hence the `null!` here and on the properties below.
    /// </summary>
    public UILevel Level { get; private set; } = null!;

    public UIPanelInGame Hud { get; private set; } = null!;

    public UIGuidance Guidance { get; private set; } = null!;

    public UIPanelVictory Victory { get; private set; } = null!;

    public UIPanelDefeat Defeat { get; private set; } = null!;

    public PlayerController Player => World.Player;

    public Game Run => World.Run;

    public void StepSeconds(float seconds) => World.Runner.StepSeconds(seconds);

    public void Dispose() => World.Dispose();

    private static UIPanelInGame BuildHud(Transform canvas)
    {
        var panel = new SceneObject("PanelInGame", canvas);
        panel.AddComponent<RectTransform>();
        return UiFixture.Add(panel, new UIPanelInGame
        {
            healthBar = Bar(panel.Transform, "Health"),
            afterDamageHealthBar = Bar(panel.Transform, "Health Trail"),
            objectiveBar = Bar(panel.Transform, "Objective"),
            afterDamageObjectiveBar = Bar(panel.Transform, "Objective Trail"),
            afterDamageSpeed = 3f,
            tmpCoins = UiFixture.Label(panel.Transform, "Coins"),
            tmpTitanCount = UiFixture.Label(panel.Transform, "Titans"),
            vfxGetHurtAnimator = Animator(panel.Transform, "Hurt"),
            healthBarAnimator = Animator(panel.Transform, "Health Animator"),
            objectiveBarAnimator = Animator(panel.Transform, "Objective Animator"),
        });
    }

    private static UIGuidance BuildGuidance(Transform canvas, Transform hud)
    {
        var band = new SceneObject("Hud Band", canvas).AddComponent<RectTransform>();
        band.SetAnchor(new Vector2(0.5f, 1f), new Vector2(1080f, 300f));
        // Anchored at the canvas's top middle and moved down by half its height, the band covers
        // exactly the top 300 units.
        band.AnchoredPosition = new Vector2(0f, -150f);
        // As a child of the HUD, the layer and its arrows vanish when an end panel replaces the
        // HUD.
        var layer = new SceneObject("Guidance", hud).AddComponent<RectTransform>();
        layer.Stretch();
        return UiFixture.Add(layer.Object, new UIGuidance
        {
            titanArrowTemplate = Arrow(layer.Transform, UIGuidance.TitanArrowTag),
            towerArrow = Arrow(layer.Transform, UIGuidance.TowerArrowTag),
            towerAlarm = Bar(hud, "Tower Alarm"),
            keepClear = [band],
        });
    }

    private static Image Arrow(Transform layer, string tag)
    {
        var obj = new SceneObject(tag, layer) { Tag = tag };
        // Anchored to the middle, so `AnchoredPosition` counts from the canvas's centre, which the
        // edges in `GuidanceTests` rely on.
        obj.AddComponent<RectTransform>().SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(120f, 100f));
        new SceneObject(UIGuidance.BadgeName, obj.Transform).AddComponent<RectTransform>();
        return UiFixture.Add(obj, new Image());
    }

    private static Image Bar(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>();
        return UiFixture.Add(obj, new Image { Fill = ImageFill.Horizontal });
    }

    private static AnimationStateMachine Animator(Transform parent, string name)
    {
        // The clip moves nothing; it only gives the hit state a length, as the tests read the
        // state's name. "Idle" gives the animator something else to be in before a hit.
        var hit = new AnimationClip(UIPanelInGame.GetHitState, 0.3f);
        return UiFixture.Add(new SceneObject(name, parent), new AnimationStateMachine
        {
            Controller = new AnimationController(name).AddState("Idle", null).AddState(UIPanelInGame.GetHitState, hit),
        });
    }

    /// <summary>
    /// Builds what both end panels share, then lets `own` add the parts of one type under the
    /// panel's object. The component is attached last, when its fields are filled, to an object
    /// already inactive, so the panel stays hidden until the level shows it.
    /// </summary>
    private static T Panel<T>(Transform canvas, T panel, Action<T, Transform> own)
        where T : UIPanelReward
    {
        var obj = new SceneObject(typeof(T).Name, canvas);
        obj.AddComponent<RectTransform>();
        obj.SetActive(false);
        panel.tmpPlayerCoins = UiFixture.Label(obj.Transform, "Player Coins");
        panel.tmpLevelCoins = UiFixture.Label(obj.Transform, "Level Coins");
        var counter = new SceneObject("Coins Panel", obj.Transform).AddComponent<RectTransform>();
        counter.AnchoredPosition = new Vector2(0f, 700f);
        panel.coinsPanel = counter;
        var coin = new SceneObject("Travel Coin", obj.Transform);
        coin.AddComponent<RectTransform>();
        // The coin's picture sits off the centre of its parent, so the two positions differ.
        new SceneObject("Coin", coin.Transform).AddComponent<RectTransform>().AnchoredPosition = new Vector2(-100f, 50f);
        coin.SetActive(false);
        panel.travelCoinTemplate = coin;
        own(panel, obj.Transform);
        obj.AddComponent(panel);
        return panel;
    }
}
