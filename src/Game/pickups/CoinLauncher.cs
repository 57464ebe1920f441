using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

/// <summary>
/// A titan's purse: on its death the whole reward is credited at once, then the coins burst out one
/// every two physics steps so a large reward never stalls a frame.
/// </summary>
public class CoinLauncher : Component
{
    public SceneObject? CoinTemplate;
    public int coinAmount;

    public void Launch()
    {
        PlayerController.Instance.realCoins += coinAmount * Coin.value;
        StartRoutine(launchCoroutine());
    }

    private IEnumerator<Wait> launchCoroutine()
    {
        for (var i = 0; i < coinAmount; i++)
        {
            var template = CoinTemplate
                ?? throw new InvalidOperationException($"The coin launcher on '{Object.Name}' has no {nameof(CoinTemplate)}.");
            Engine.Clone(template, Transform.Position, template.Transform.Rotation);
            yield return Wait.NextPhysicsStep;
            yield return Wait.NextPhysicsStep;
        }
    }
}
