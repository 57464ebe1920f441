/*
 * Places titans, and at times the tower, around a runner at the origin and checks the arrows that
 * `UIGuidance` puts at the screen's edge, with their spacing, colour and size, and the alarm on
 * the tower's bar. Arrow positions are measured from the canvas's middle and compared with `Side`,
 * `Bottom` and `Top`. Most tests switch off a titan's behaviour so that it stays where it is put.
 * The world must be stepped after each move before the arrows are read.
 */
using System.Numerics;
using Hookblade.GameTests.Titans;
using Hookblade.Platform.UI;

namespace Hookblade.GameTests.UI;

public sealed class GuidanceTests
{
    // The 540 x 960 screen is a 1080 x 1920 canvas; arrows keep 110 units inside its edges and below the
    // 300-unit band at its top.
    private const float Side = 540f - 110f;
    /// <summary>
    /// With the origin in the canvas's middle and Y pointing up, this is -850, and `Top` below is
    /// 550.
    /// </summary>
    private const float Bottom = -960f + 110f;
    private const float Top = 960f - 300f - 110f;

    /// <summary>
    /// `TitanArrows` can hold hidden arrows as well, so only the active ones count as shown.
    /// </summary>
    private static Image[] Shown(UIGuidance guidance) => [.. guidance.TitanArrows.Where(a => a.Object.ActiveSelf)];

    // The runner stands at the origin and the camera behind it looks north (+Z).
    [Theory]
    [InlineData(90f, 0f, 10f, Side, float.NaN)]   // east
    [InlineData(-90f, 0f, 10f, -Side, float.NaN)] // west
    [InlineData(0f, 0f, -60f, float.NaN, Bottom)] // behind the camera
    [InlineData(-30f, 0f, -60f, float.NaN, Bottom)] // behind and to the west: the bottom edge, left of its middle
    public void A_titan_out_of_view_gets_an_edge_arrow_toward_it_that_goes_once_it_is_in_view(float x, float y, float z, float edgeX, float edgeY)
    {
        using var ui = new LevelUiWorld(titans: 1);
        var titan = ui.World.Titans[0];
        // Switched off before the move, or the titan could walk away from the spot under test.
        titan.behaviourActive = false;
        titan.Transform.Position = new Vector3(x, y, z);
        ui.StepSeconds(0.2f);

        var arrow = Assert.Single(Shown(ui.Guidance));
        Assert.Equal(UIGuidance.TitanArrowTag, arrow.Object.Tag);
        var at = arrow.Rect.AnchoredPosition;
        // NaN marks an axis the case leaves open: the position is then compared with itself and
        // passes. For the titan to the east X must be 430, and Y need only lie between `Bottom`
        // and `Top`, as checked below.
        Assert.Equal(float.IsNaN(edgeX) ? at.X : edgeX, at.X, 1f);
        Assert.Equal(float.IsNaN(edgeY) ? at.Y : edgeY, at.Y, 1f);
        Assert.InRange(at.Y, Bottom - 1f, Top + 1f);
        // An arrow with no rotation points along +X, so turning that axis by its rotation gives
        // the way it points. A dot product above 0.7 keeps it within about 45 degrees of straight
        // outward.
        var pointing = Vector2.Transform(Vector2.UnitX, arrow.Transform.LocalRotation);
        Assert.True(Vector2.Dot(pointing, Vector2.Normalize(at)) > 0.7f, $"the arrow at {at} points outward, along {pointing}");
        Assert.True(x == 0f || MathF.Sign(at.X) == MathF.Sign(x), $"the arrow at {at} is on the titan's side");
        // Straight ahead of the camera, so the arrow has to go.
        titan.Transform.Position = new Vector3(0f, 0f, 40f);
        ui.StepSeconds(0.1f);
        Assert.Empty(Shown(ui.Guidance));
    }

    // A view tilted up, as after a jump or a look up at a neck: a titan behind still gets its arrow at the bottom.
    [Theory]
    [InlineData(-40f)]
    [InlineData(40f)]
    public void A_titan_behind_a_tilted_view_gets_its_arrow_at_the_bottom(float pitch)
    {
        using var ui = new LevelUiWorld(titans: 1);
        var titan = ui.World.Titans[0];
        titan.behaviourActive = false;
        titan.Transform.Position = new Vector3(0f, 0f, -60f);
        // X is the pitch. Both signs must give the bottom edge, so the choice of edge may not
        // depend on which way the view is tilted.
        ui.World.Runner.Rig.finalRotation = new Vector3(pitch, 0f, 0f);
        ui.StepSeconds(0.5f);

        var at = Assert.Single(Shown(ui.Guidance)).Rect.AnchoredPosition;
        Assert.Equal(Bottom, at.Y, 1f);
    }

    // A titan just past the right edge: its middle off the screen by a few pixels (its flank still shows)
    // or by twice its body's half-width on the screen.
    [Theory]
    [InlineData(5f, 0f, false)]
    [InlineData(0f, 2f, true)]
    public void A_titan_whose_flank_shows_counts_as_in_view(float pixelsOff, float halfWidthsOff, bool arrow)
    {
        using var ui = new LevelUiWorld(titans: 1);
        var titan = ui.World.Titans[0];
        titan.behaviourActive = false;
        // Lets the camera settle first, as the screen positions below are worked out from where it
        // stands now.
        ui.StepSeconds(0.1f);
        var camera = ui.World.Runner.Rig.cam!;
        var width = ui.World.Engine.Screen.Width;
        var middle = new Vector3(0f, 3.5f, 30f);
        // Half the body's width in pixels at this depth: the distance on the screen between the
        // middle and a point 0.4 body sizes to its right.
        var halfWidth = camera.WorldToScreenPoint(middle + new Vector3(titan.bodySize * 0.4f, 0f, 0f)).X - camera.WorldToScreenPoint(middle).X;
        // The first case gives 5 pixels whatever the titan's size, less than its half-width, so
        // its flank still shows. The second gives two half-widths, which puts the whole body off
        // the screen.
        var off = pixelsOff + (halfWidthsOff * halfWidth);
        // Searches for the spot by projecting instead of inverting the camera's projection; it
        // overshoots by at most one step of 0.05 units.
        while (camera.WorldToScreenPoint(middle).X < width + off)
        {
            middle.X += 0.05f;
        }

        // The search ran at the height of the body's middle, while a titan's position is at its
        // feet, so Y goes back to 0.
        titan.Transform.Position = middle with { Y = 0f };
        ui.StepSeconds(0.1f);
        Assert.Equal(arrow, Shown(ui.Guidance).Length == 1);
    }

    // Two titans at one spot to the west, the second's weak spot (so its middle) raised, so their arrows
    // start at the same place or part-overlapping, the second nearer the edge's end.
    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(40f)]
    public void Each_titan_out_of_view_has_its_own_arrow_clear_of_the_others_and_dead_ones_have_none(float raised)
    {
        using var ui = new LevelUiWorld(titans: 3);
        var titans = ui.World.Titans;
        titans[1].Hurtbox!.Transform.LocalPosition += new Vector3(0f, raised, 0f);
        // The third titan stands ahead in full view, so three titans must give just two arrows.
        Vector3[] places = [new(-90f, 0f, 10f), new(-90f, 0f, 10f), new(0f, 0f, 40f)];
        for (var i = 0; i < titans.Count; i++)
        {
            titans[i].behaviourActive = false;
            titans[i].Transform.Position = places[i];
        }

        ui.StepSeconds(0.2f);
        var shown = Shown(ui.Guidance);
        Assert.Equal(2, shown.Length);
        Assert.All(shown, a => Assert.Equal(-Side, a.Rect.AnchoredPosition.X, 1f));
        // Both arrows sit on the left edge at the same X, so the distance between them is their
        // gap along that edge. One unit is allowed for rounding.
        Assert.True(Vector2.Distance(shown[0].Rect.AnchoredPosition, shown[1].Rect.AnchoredPosition) >= ui.Guidance.spacing - 1f, "the two arrows toward the west do not overlap");

        titans[0].GetKill();
        ui.StepSeconds(0.1f);
        // The surviving titan keeps its arrow on the same edge; only the dead one's goes.
        Assert.Equal(-Side, Assert.Single(Shown(ui.Guidance)).Rect.AnchoredPosition.X, 1f);
    }

    [Fact]
    public void An_arrow_grows_redder_and_larger_as_its_titan_nears_the_runner()
    {
        using var ui = new LevelUiWorld(titans: 1);
        var titan = ui.World.Titans[0];
        titan.behaviourActive = false;
        titan.Transform.Position = new Vector3(0f, 0f, -120f);
        ui.StepSeconds(0.2f);
        var arrow = Assert.Single(Shown(ui.Guidance));
        // Read out now, because the same arrow is measured again once the titan has come near.
        var (farColor, farScale) = (arrow.Color, arrow.Transform.LocalScale.X);
        Assert.Equal(ui.Guidance.calmColor, farColor);

        // Just behind the runner, four units beyond the titan's body size, so still out of view
        // but close.
        titan.Transform.Position = new Vector3(0f, 0f, -(titan.bodySize + 4f));
        ui.StepSeconds(0.1f);
        Assert.True(arrow.Object.ActiveSelf);
        // Red minus green measures how red the arrow is, so one that only grew brighter would not
        // pass.
        Assert.True(arrow.Color.R - arrow.Color.G > farColor.R - farColor.G + 0.4f, $"{arrow.Color} is redder than {farColor}");
        Assert.True(arrow.Transform.LocalScale.X > farScale * 1.4f, $"{arrow.Transform.LocalScale.X} is larger than {farScale}");
    }

    [Fact]
    public void While_a_titan_hits_the_tower_out_of_view_its_bar_pulses_and_an_arrow_points_to_it_and_both_stop_after()
    {
        // The tower stands behind the camera, and beside it a titan that always attacks it, held until it is let go.
        using var ui = new LevelUiWorld(build: w =>
        {
            w.Tower.Transform.Position = new Vector3(0f, 0f, -60f);
            w.AddTitan("Titan", new Vector3(-15f, 0f, -60f), TitanWorld.Kind(k => k.chanceAttackTower = 100)).behaviourActive = false;
        });
        var guidance = ui.Guidance;
        var titan = ui.World.Titans[0];
        ui.StepSeconds(0.2f);
        Assert.False(guidance.TowerUnderAttack);
        Assert.False(guidance.towerArrow.Object.ActiveSelf);
        Assert.Equal(0f, guidance.towerAlarm.Color.A);
        // Before the attack the titan's urgency is below its full value, which makes the 1
        // expected during the attack meaningful.
        Assert.NotEqual(1f, guidance.Urgency(titan, ui.Player.Transform.Position));

        titan.behaviourActive = true;
        Assert.True(ui.World.Runner.Game.Host.RunUntil(() => titan.CurrentState == titan.Attack, 3f));
        var alphas = new List<float>();
        // Samples one second in steps of 0.05. The flag and the arrow must hold throughout, while
        // the alarm's alpha has to swing by more than 0.3 without ever reaching 0.
        for (var i = 0; i < 20; i++)
        {
            ui.StepSeconds(0.05f);
            Assert.True(guidance.TowerUnderAttack);
            Assert.True(guidance.towerArrow.Object.ActiveSelf);
            Assert.Equal(UIGuidance.TowerArrowTag, guidance.towerArrow.Object.Tag);
            Assert.Equal(Bottom, guidance.towerArrow.Rect.AnchoredPosition.Y, 1f);
            alphas.Add(guidance.towerAlarm.Color.A);
        }

        Assert.True(alphas.Min() > 0f && alphas.Max() - alphas.Min() > 0.3f, $"the alarm pulses: {string.Join(", ", alphas)}");
        // The titan is some 62 units from the origin, so it is the blow on the tower, not nearness
        // to the runner, that makes it fully urgent.
        Assert.Equal(1f, guidance.Urgency(titan, ui.Player.Transform.Position));
        Assert.Equal(guidance.urgentColor.G, Assert.Single(Shown(guidance)).Color.G, 1e-4f);

        titan.GetKill();
        // The alarm outlasts a hit by `TowerHitHold`, so the wait has to run past that before both
        // signs are gone.
        ui.StepSeconds(UIGuidance.TowerHitHold + 0.1f);
        Assert.False(guidance.TowerUnderAttack);
        Assert.False(guidance.towerArrow.Object.ActiveSelf);
        Assert.Equal(0f, guidance.towerAlarm.Color.A);
    }

    [Fact]
    public void A_tower_hit_in_view_pulses_the_bar_without_an_arrow()
    {
        // The tower keeps its usual place in view and the titan is left active beside it, so it
        // attacks without being let go.
        using var ui = new LevelUiWorld(build: w => w.AddTitan("Titan", TitanWorld.TowerPosition + new Vector3(-15f, 0f, 0f), TitanWorld.Kind(k => k.chanceAttackTower = 100)));
        var titan = ui.World.Titans[0];
        Assert.True(ui.World.Runner.Game.Host.RunUntil(() => titan.CurrentState == titan.Attack, 3f));
        ui.StepSeconds(0.1f);

        Assert.True(ui.Guidance.TowerUnderAttack);
        Assert.False(ui.Guidance.towerArrow.Object.ActiveSelf);
    }
}
