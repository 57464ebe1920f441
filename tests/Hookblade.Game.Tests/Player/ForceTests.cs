/*
 * Pins down the forces that move bodies: the plain Force, the ComplexForce with its attack and
 * sustain envelope, the hook pull and the magnetic pull. Most tests apply a direction, step the
 * host and read finalForce. Reading is not passive on a ComplexForce: each read moves the envelope
 * on by one frame's time, so the number and order of reads shape the expected values. A force
 * falls asleep once frames pass without an Apply.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Player;

public sealed class ForceTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameTime = Clock.FixedDeltaTime };

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_complex_force_rises_over_its_attack_and_falls_over_its_sustain_along_its_last_direction()
    {
        var force = new ComplexForce { speed = 10f, speedLimit = 10f, attack = 0.2f, sustain = 0.4f };
        var sleeps = 0;
        force.onForceSleep += () => sleeps++;
        var speeds = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            host.Step();
            // The direction has length 3 but the result peaks at 10, so its length plays no part.
            // Each read adds 10 * 0.02 / 0.2 = 1.
            force.Apply(new Vector3(0f, 0f, 3f), false);
            speeds.Add(force.finalForce.Z);
        }

        Assert.Equal([1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f, 10f, 10f], speeds.Select(s => MathF.Round(s, 3)));

        // Applies stop: asleep at the second read, then 0.5 less every read until 0.
        host.Step();
        Assert.Equal(10f, force.finalForce.Length(), 3);
        Assert.False(force.sleep);
        host.Step();
        // The fall per read is 10 * 0.02 / 0.4 = 0.5. The first frame without an Apply still
        // counts as awake.
        Assert.Equal(9.5f, force.finalForce.Z, 3);
        Assert.True(force.sleep);
        Assert.Equal(1, sleeps);
        for (var i = 0; i < 25; i++)
        {
            host.Step();
            // Read once into a local, since three separate reads would advance the envelope three
            // times. From 9.5 it takes 19 reads to reach 0, and the rest show that it stays there.
            var v = force.finalForce;
            Assert.True(v.X == 0f && v.Y == 0f && v.Z >= 0f);
        }

        Assert.Equal(Vector3.Zero, force.finalForce);
        Assert.Equal(1, sleeps);
    }

    [Fact]
    public void Apply_replaces_or_adds_clamps_to_the_limit_and_wakes_even_with_no_direction()
    {
        var force = new Force { speed = 4f, speedLimit = 6f };
        var awakes = 0;
        force.onForceAwake += () => awakes++;
        host.Step(3);
        Assert.Equal(Vector3.Zero, force.finalForce);
        Assert.True(force.sleep);

        force.Apply(Vector3.Zero, false);
        Assert.Equal(1, awakes);
        Assert.False(force.sleep);
        Assert.Equal(Vector3.Zero, force.finalForce);

        force.Apply(Vector3.UnitX, false);
        // Adding gives 4 + 4 = 8, which the limit cuts to 6.
        force.Apply(Vector3.UnitX, true);
        Assert.Equal(new Vector3(6f, 0f, 0f), force.finalForce);
        // Without adding, the old force is dropped, and the length of 9 is ignored in favour of
        // the speed of 4.
        force.Apply(-Vector3.UnitZ * 9f, false);
        Assert.Equal(new Vector3(0f, 0f, -4f), force.finalForce);
        Assert.Equal(1, awakes);

        // Asleep, the base force clears what it held.
        host.Step(3);
        Assert.Equal(Vector3.Zero, force.finalForce);
        force.speed = 0f;
        force.Apply(Rotations.WorldUp, true);
        Assert.Equal(Vector3.Zero, force.finalForce);
    }

    [Fact]
    public void Envelope_changes_take_effect_at_the_next_read_and_zero_times_are_immediate()
    {
        var force = new ComplexForce { speed = 10f, speedLimit = 10f, attack = 0f, sustain = 1f };
        var speedChanges = 0;
        force.onSpeedChange += () => speedChanges++;
        host.Step();
        force.Apply(Vector3.UnitX, false);
        Assert.Equal(10f, force.finalForce.X);
        // The first read already reports one speed change, and setting a new speed is reported at
        // the read after it.
        Assert.Equal(1, speedChanges);

        // Kill sends the envelope back to 0 without putting the force to sleep, so the next read
        // climbs again: 10 * 0.02 / 1 = 0.2.
        force.Kill();
        Assert.False(force.sleep);
        force.attack = 1f;
        Assert.Equal(0.2f, force.finalForce.X, 4);

        force.speed = 20f;
        // No step lies between these reads. The second one alone adds 20 * 0.02 / 1 = 0.4.
        Assert.Equal(0.2f + 0.4f, force.finalForce.X, 4);
        Assert.Equal(2, speedChanges);

        force.sustain = 0f;
        host.Step(3);
        Assert.Equal(Vector3.Zero, force.finalForce);

        // With no speed, zero times change nothing instead of making the envelope NaN.
        var still = new ComplexForce { attack = 0f, sustain = 0f, speedLimit = 1f };
        still.Apply(Vector3.UnitX, false);
        Assert.Equal(Vector3.Zero, still.finalForce);
    }

    [Fact]
    public void The_hook_pull_is_a_fixed_step_toward_its_target()
    {
        var player = new SceneObject("Player");
        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(3f, 4f, 0f);
        var hook = new FakeHookForce { body = player, speed = 100f };
        hook.SetTarget(marker.Transform);

        var pull = hook.finalForce;
        // The offset (3, 4, 0) has length 5, so the pull is its unit vector times hookForce; the
        // speed of 100 has no effect.
        Assert.Equal(new Vector3(3f, 4f, 0f) / 5f * FakeHookForce.hookForce, pull);

        player.Transform.Position = marker.Transform.Position;
        // With no distance left there is no direction to normalize, and the pull is zero.
        Assert.Equal(Vector3.Zero, hook.finalForce);
    }

    [Fact]
    public void A_magnetic_force_swerves_sideways_early_and_heads_straight_in_late()
    {
        var coin = new SceneObject("Coin");
        var magnet = new MagneticForce
        {
            body = coin,
            speed = 10f,
            speedLimit = 10f,
            attack = 0f,
            sustain = 1f,
            orbitalForce = 10f,
            orbitalCurve = Curve.Linear(0f, 1f, 0.5f, 0f),
        };
        magnet.SetTarget(new Vector3(0f, 0f, 10f));
        magnet.Apply(Vector3.UnitZ, false);

        var early = magnet.finalForce;
        Assert.Equal(10f, early.Length(), 3);
        // At the start the curve is 1, so a swerve of 10 meets a forward pull of 10. Scaled back
        // to a length of 10, each part is about 7.07. The side is not fixed, hence the absolute
        // value.
        Assert.Equal(MathF.Sqrt(0.5f) * 10f, MathF.Abs(early.X), 3);
        Assert.Equal(0f, early.Y, 5);

        // Past half way the curve gives no swerve.
        coin.Transform.Position = new Vector3(0f, 0f, 6f);
        Assert.Equal(new Vector3(0f, 0f, 10f), magnet.finalForce);
    }
}
