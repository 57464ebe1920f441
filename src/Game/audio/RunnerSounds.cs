using Hookblade.Platform.Audio;
using Hookblade.Platform.Scenes;

/// <summary>
/// The runner's sounds: the hook's throw and bite, the rope's pull while it pulls, landings, hurts, the death,
/// and a chime per coin collected that climbs in pitch through a burst. Sits beside the runner's controllers.
/// </summary>
public class RunnerSounds : Component
{
    // A throw from the ground hops first and bites 0.2 s later; that bite must not throw again.
    private const float ThrowBiteSeconds = 0.3f;
    private const float RopeFadeSeconds = 0.15f;

    // Coins closer than this in game time belong to one burst, each a semitone above the last.
    private const float CoinBurstGap = 0.5f;
    private const int CoinTopStep = 12;
    private const float CoinVolume = 0.45f;

    public AudioSource? effects;
    public AudioSource? rope;
    public AudioSource? coins;

    private PlayerController? player;
    private PlayerMovementController? movement;
    private AudioClip? throwClip;
    private AudioClip? biteClip;
    private AudioClip? landClip;
    private AudioClip? hurtClip;
    private AudioClip? deathClip;
    private AudioClip? coinClip;
    private float lastThrow = float.NegativeInfinity;
    private float lastCoin = float.NegativeInfinity;
    private PlayerController.State lastState;
    private int lastCoins;
    private int coinStep;

    /// <summary>The pitch of the chime of a burst's coin <paramref name="step"/> (0 for the first).</summary>
    public static float CoinPitch(int step) => MathF.Pow(2f, Math.Min(step, CoinTopStep) / 12f);

    protected override void OnCreated()
    {
        player = Required(GetComponent<PlayerController>(), nameof(PlayerController));
        movement = Required(GetComponent<PlayerMovementController>(), nameof(PlayerMovementController));
        var engine = Engine;
        throwClip = SoundLibrary.Clip(engine, SoundNames.hookThrow);
        biteClip = SoundLibrary.Clip(engine, SoundNames.hookBite);
        landClip = SoundLibrary.Clip(engine, SoundNames.land);
        hurtClip = SoundLibrary.Clip(engine, SoundNames.playerHurt);
        deathClip = SoundLibrary.Clip(engine, SoundNames.playerDeath);
        coinClip = SoundLibrary.Clip(engine, SoundNames.coinPickup);
        var pull = Required(rope, nameof(rope));
        pull.Clip = SoundLibrary.Clip(engine, SoundNames.ropePull);
        pull.Loop = true;
        lastState = player.CurrentState;
        lastCoins = player.uiCoins;

        movement.onHookBegin += OnHookBegin;
        movement.onPlayerLand += OnLand;
        player.onRecieveDamage += OnHurt;
        player.onDeath += OnDeath;
    }

    protected override void OnDestroyed()
    {
        if (movement is not null)
        {
            movement.onHookBegin -= OnHookBegin;
            movement.onPlayerLand -= OnLand;
        }

        if (player is not null)
        {
            player.onRecieveDamage -= OnHurt;
            player.onDeath -= OnDeath;
        }
    }

    protected override void OnFrame()
    {
        var runner = player!;

        // Only a throw from the ground hops, so the hop is the moment the hook leaves the hand.
        if (runner.CurrentState == PlayerController.State.Jumping && lastState != PlayerController.State.Jumping)
        {
            Throw();
        }

        lastState = runner.CurrentState;
        FollowRope();
        ChimeCoins(runner);
    }

    private void FollowRope()
    {
        var pull = rope!;
        if (movement!.hooking)
        {
            pull.Volume = 1f;
            if (!pull.IsPlaying)
            {
                pull.Play();
            }
        }
        else if (pull.IsPlaying)
        {
            pull.Volume -= Engine.Clock.DeltaTime / RopeFadeSeconds;
            if (pull.Volume <= 0f)
            {
                pull.Stop();
            }
        }
    }

    // One chime a frame however many coins arrived in it, so a burst never stacks voices.
    private void ChimeCoins(PlayerController runner)
    {
        var gained = runner.uiCoins - lastCoins;
        lastCoins = runner.uiCoins;
        if (gained <= 0)
        {
            return;
        }

        var now = Engine.Clock.Time;
        if (now - lastCoin > CoinBurstGap)
        {
            coinStep = 0;
        }

        lastCoin = now;
        Required(coins, nameof(coins)).PlayOneShot(coinClip!, CoinVolume, CoinPitch(coinStep));
        coinStep += Math.Max(1, gained / Coin.value);
    }

    private void Throw()
    {
        lastThrow = Engine.Clock.Time;
        Effects.PlayOneShot(throwClip!);
    }

    private void OnHookBegin(Transform marker, System.Numerics.Vector3 normal)
    {
        if (Engine.Clock.Time - lastThrow > ThrowBiteSeconds)
        {
            Throw();
        }

        Effects.PlayOneShot(biteClip!);
    }

    private void OnLand() => Effects.PlayOneShot(landClip!);

    private void OnHurt(int damage) => Effects.PlayOneShot(hurtClip!);

    private void OnDeath() => Effects.PlayOneShot(deathClip!);

    private AudioSource Effects => Required(effects, nameof(effects));

    private T Required<T>(T? value, string what)
        where T : class =>
        value ?? throw new InvalidOperationException($"{nameof(RunnerSounds)} on '{Object.Name}' has no {what}.");
}
