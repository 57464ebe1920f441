using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

/// <summary>
/// The HUD: the runner's and the tower's bars, each trailed by a lighter after-damage bar, the coin and titan
/// counters, and short hit animations when either takes damage.
/// </summary>
public class UIPanelInGame : Component
{
    public const string GetHitState = "GetHit";

    private const float MaxHealth = 100f;

    public Image healthBar = null!;
    public Image afterDamageHealthBar = null!;
    public Image objectiveBar = null!;
    public Image afterDamageObjectiveBar = null!;
    public float afterDamageSpeed = 2f;
    public Label tmpCoins = null!;
    public Label tmpTitanCount = null!;
    public AnimationStateMachine vfxGetHurtAnimator = null!;
    public AnimationStateMachine healthBarAnimator = null!;
    public AnimationStateMachine objectiveBarAnimator = null!;

    public void GetHitUIAnimation()
    {
        healthBarAnimator.Play(GetHitState, 0, 0f);

        // With reduced flashes the bar's pulse alone marks the hit, without the red flash over the screen.
        if (!Engine.Settings.ReduceMotion)
        {
            vfxGetHurtAnimator.Play(GetHitState, 0, 0f);
        }
    }

    public void ObjectiveGetHitUIAnimation() => objectiveBarAnimator.Play(GetHitState, 0, 0f);

    protected override void OnFirstFrame()
    {
        PlayerController.Instance.onRecieveDamage += _ => GetHitUIAnimation();
        if (Objective() is { } objective)
        {
            objective.onRecieveDamage += ObjectiveGetHitUIAnimation;
        }
    }

    protected override void OnFrame()
    {
        var player = PlayerController.Instance;
        var step = Math.Clamp(Engine.Clock.DeltaTime * afterDamageSpeed, 0f, 1f);
        healthBar.FillAmount = player.Health / MaxHealth;
        Trail(afterDamageHealthBar, healthBar, step);

        // A level without a tower keeps its bar as it was built.
        if (Objective() is { maxHealth: > 0 } objective)
        {
            objectiveBar.FillAmount = objective.health / (float)objective.maxHealth;
            Trail(afterDamageObjectiveBar, objectiveBar, step);
        }

        tmpCoins.SetNumber(player.uiCoins, "00");
        var game = Game.Instance;
        Span<char> count = stackalloc char[24];
        game.titansKilled.TryFormat(count, out var killed, default, System.Globalization.CultureInfo.InvariantCulture);
        count[killed] = '/';
        game.titanAmount.TryFormat(count[(killed + 1)..], out var amount, default, System.Globalization.CultureInfo.InvariantCulture);
        tmpTitanCount.SetText(count[..(killed + 1 + amount)]);
    }

    private static void Trail(Image trailing, Image bar, float step) =>
        trailing.FillAmount += (bar.FillAmount - trailing.FillAmount) * step;

    // The objective outlives its level until the next one replaces it; a level without a tower has none.
    private static ProtectObjective? Objective() => ProtectObjective.instance is { } objective && objective.IsAlive() ? objective : null;
}
