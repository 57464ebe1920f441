/*
 * Follows the titans from their files to the fight. Two theories put one fault into a titan kind
 * or a level, boot from a temporary content folder and compare the error; other tests read the
 * registered templates for sizes, bodies, layers and looks; the rest load the level scene, step
 * the host and watch titans attack, die or show their marker. Each test makes its own host and
 * registers content before it reads GameContent, Game.Instance or PlayerController.Instance, which
 * are static. PlayIdle boils a whole run down to a hash so that two runs can be compared.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Hookblade.Content;
using Hookblade.Content.LevelFiles;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Json;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.ContentTests;

/// <summary>The titan kinds' files, the titans a level places, their rig, and the practice level played by a runner who does nothing.</summary>
public sealed class TitanContentTests
{
    // A small level with one titan of each kind, which each broken case changes one thing in.
    private const string Level = """
        {
          "start": { "position": [0, 1, -30], "yaw": 0 },
          "objective": { "position": [0, 0, 5] },
          "titans": [
            { "kind": "walker", "scale": 1, "position": [-20, 0, 30], "yaw": 180 },
            { "kind": "hunter", "scale": 1.4, "position": [20, 0, 30], "yaw": 90 }
          ],
          "ground": [{ "size": [100, 1, 100], "position": [0, -0.5, 0], "key": "ground" }]
        }
        """;

    /// <summary>
    /// The shipped file itself, so the broken cases search for its present values. Retuning the
    /// walker, say its chanceAttackTower away from 20, means changing the matching search text
    /// below.
    /// </summary>
    private static readonly string Walker = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "tuning/titans/walker.json"));

    /// <summary>
    /// Asks for at least one match and replaces each one it finds, so the search text must be
    /// narrow enough by itself: "scale": 1 followed by a comma picks the walker and leaves the
    /// hunter's 1.4 alone.
    /// </summary>
    private static string Broken(string text, string find, string replace)
    {
        Assert.Contains(find, text, StringComparison.Ordinal);
        return text.Replace(find, replace, StringComparison.Ordinal);
    }

    /// <summary>
    /// Boots from the fixture's folder and returns the message of the refusal. Assert.Throws wants
    /// exactly JsonFileException, so a boot that succeeds or fails in another way fails the test.
    /// The caller keeps the fixture and disposes it.
    /// </summary>
    private static string BootError(ContentFixture content)
    {
        using var host = new HeadlessHost();
        return Assert.Throws<JsonFileException>(() => GameContent.Register(host.Engine, content.Root)).Message;
    }

    /// <summary>
    /// Each row holds a label, the walker file with one value changed, and the message after the
    /// file's name. Member paths start at the file's root, as in behaviour.idleTime or body.skin.
    /// The largest purse is int.MaxValue: it still reads as a whole number, and the bound of 100 is
    /// what refuses it.
    /// </summary>
    public static TheoryData<string, string, string> BrokenKinds => new()
    {
        { "chance over 100", Broken(Walker, "\"chanceAttackTower\": 20", "\"chanceAttackTower\": 101"), "behaviour.chanceAttackTower: expected a chance from 0 to 100, got 101" },
        { "negative chance", Broken(Walker, "\"chanceAttackPlayer\": 0", "\"chanceAttackPlayer\": -1"), "behaviour.chanceAttackPlayer: expected a chance from 0 to 100, got -1" },
        { "range the wrong way round", Broken(Walker, "\"idleTime\": { \"min\": 3, \"max\": 5 }", "\"idleTime\": { \"min\": 5, \"max\": 3 }"), "behaviour.idleTime: expected a range whose min is at most its max, got min 5, max 3" },
        { "negative range", Broken(Walker, "\"chaseTime\": { \"min\": 0,", "\"chaseTime\": { \"min\": -2,"), "behaviour.chaseTime.min: expected a number of 0 or more, got -2" },
        { "angle past a turn", Broken(Walker, "\"viewAngle\": 50", "\"viewAngle\": 400"), "behaviour.viewAngle: expected an angle from 0 to 360, got 400" },
        { "negative distance", Broken(Walker, "\"viewDistance\": 30", "\"viewDistance\": -30"), "behaviour.viewDistance: expected a number of 0 or more, got -30" },
        { "forgotten value", Broken(Walker, "\"minNotChaseTime\": 0,", ""), "behaviour.minNotChaseTime: expected a number, got nothing" },
        { "unknown value", Broken(Walker, "\"coins\": 5", "\"coins\": 5, \"armour\": 2"), "armour: expected one of \"behaviour\", \"walk\", \"body\", \"impactColors\", \"deathColors\", \"coins\", got the unknown member \"armour\"" },
        { "standing agent", Broken(Walker, "\"speed\": 3.2", "\"speed\": 0"), "walk.speed: expected a number above 0, got 0" },
        { "skin out of range", Broken(Walker, "\"skin\": [0.62, 0.5, 0.42]", "\"skin\": [0.62, 5, 0.42]"), "body.skin: expected red, green and blue from 0 to 1, got [0.62, 5, 0.42]" },
        { "crest past its bound", Broken(Walker, "\"crest\": 0", "\"crest\": 3"), "body.crest: expected a number from 0 to 2, got 3" },
        { "negative purse", Broken(Walker, "\"coins\": 5", "\"coins\": -5"), "coins: expected a count from 0 to 100, got -5" },
        { "purse whose reward overflows", Broken(Walker, "\"coins\": 5", "\"coins\": 2147483647"), "coins: expected a count from 0 to 100, got 2147483647" },
    };

    [Theory]
    [MemberData(nameof(BrokenKinds))]
    public void A_broken_titan_kind_stops_the_boot_with_its_own_error(string fault, string file, string error)
    {
        // The hunter and the level are sound, so the walker's fault is the one to be reported.
        // Unlike the broken levels below, this folder gets no palettes; the kind's error has to
        // end the boot first.
        using var content = new ContentFixture().Shipped("tuning/titans/hunter.json").Write("tuning/titans/walker.json", file).Write("levels/level01.json", Level);

        Assert.Equal($"{fault}: tuning/titans/walker.json: {error}", $"{fault}: {BootError(content)}");
    }

    [Fact]
    public void A_content_folder_without_titan_kinds_stops_the_boot()
    {
        using var content = new ContentFixture().Write("levels/level01.json", Level);

        // Only the start is compared; what follows "in " is left open.
        Assert.StartsWith("tuning/titans: expected titan kinds tuning/titans/<kind>.json in ", BootError(content), StringComparison.Ordinal);
    }

    /// <summary>
    /// The index in each message is the titan's place in the level's list: 0 for the walker, 1 for
    /// the hunter. The ground is 100 wide and centred on the origin, so it ends at x = 50 and a
    /// titan at 80 has nothing under it. The objective can be left out of the text, but not while
    /// the level has titans.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTitans => new()
    {
        { "unknown kind", Broken(Level, "\"kind\": \"hunter\"", "\"kind\": \"x\""), "titans[1].kind: expected one of \"hunter\", \"walker\", got \"x\"" },
        { "too big", Broken(Level, "\"scale\": 1.4", "\"scale\": 3"), "titans[1].scale: expected a scale from 0.5 to 2, got 3" },
        { "too small", Broken(Level, "\"scale\": 1,", "\"scale\": 0.2,"), "titans[0].scale: expected a scale from 0.5 to 2, got 0.2" },
        { "over nothing", Broken(Level, "[20, 0, 30]", "[80, 0, 30]"), "titans[1].position: expected a point on or above the ground, got [80, 0, 30], with no ground under it" },
        { "no facing", Broken(Level, ", \"yaw\": 90", ""), "titans[1].yaw: expected a number, got nothing" },
        { "nothing to walk to", Broken(Level, "\"objective\": { \"position\": [0, 0, 5] },", ""), "objective: expected the tower the titans walk to, got nothing" },
    };

    [Theory]
    [MemberData(nameof(BrokenTitans))]
    public void A_broken_titan_entry_stops_the_boot_with_its_own_error(string fault, string file, string error)
    {
        using var content = new ContentFixture().ShippedTitanKinds().ShippedPalettes().Write("levels/level01.json", file);

        Assert.Equal($"{fault}: levels/level01.json: {error}", $"{fault}: {BootError(content)}");
    }

    [Fact]
    public void Titans_are_clones_of_one_template_per_kind_placed_at_their_scale_and_facing()
    {
        // The same level is written under two names, so sharing can be checked across levels as
        // well as within one.
        using var content = new ContentFixture().ShippedTitanKinds().ShippedPalettes().Write("levels/level01.json", Level).Write("levels/level02.json", Level);
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine, content.Root);

        var kinds = GameContent.TitanKinds;
        // Kinds come in name order, which is why kinds[0] is the hunter and kinds[1] the walker
        // further down.
        Assert.Equal(["hunter", "walker"], kinds.Select(k => k.Name));
        var placed = GameContent.Levels.Select(l => l.Transform.Find(LevelTemplates.TitansName)!).ToArray();
        // A placed titan is named after its index in the level's list and its kind.
        var hunter = placed[0].Find("titans[1] (hunter)")!;
        Assert.Equal(new Vector3(20f, 0f, 30f), hunter.LocalPosition);
        Assert.Equal(new Vector3(1.4f), hunter.LocalScale);
        // Yaw 90 turns the forward direction from +Z to +X.
        Assert.Equal(1f, Vector3.Dot(hunter.Forward, Vector3.UnitX), 4);
        // Body size grows with the scale: 8 × 1.4 = 11.2.
        Assert.Equal(8f * 1.4f, hunter.Object.GetComponent<Titan>()!.bodySize, 4);

        // Every titan of a kind, in every level, shares the kind's tuning and its designed skin.
        var hunterKind = kinds[0];
        foreach (var level in placed)
        {
            var titan = level.Find("titans[1] (hunter)")!.Object.GetComponent<Titan>()!;
            // Compares references, so a titan holding an equal copy of the tuning would fail.
            Assert.Same(hunterKind.Behaviour, titan.behaviour);
            Assert.Same(hunterKind.Template.GetComponent<Titan>()!.meshTitan!.SharedMaterial, titan.meshTitan!.SharedMaterial);
        }

        Assert.True(hunterKind.Behaviour.chasePlayer);
        Assert.False(kinds[1].Behaviour.chasePlayer);
        var agent = hunter.Object.GetComponent<Hookblade.Platform.Navigation.NavAgent>()!;
        // Speed is scaled too, so a titan 1.4 times the size covers ground 1.4 times as fast.
        Assert.Equal(1.4f * hunterKind.Template.GetComponent<Hookblade.Platform.Navigation.NavAgent>()!.Speed, agent.Speed, 4);

        // A titan walks as wide as its kind at its scale, so it keeps its body clear of walls, trunks and the tower.
        Assert.Equal(hunterKind.Radius * 1.4f, agent.Radius, 4);
        // One mesh serves both titans of this level, and it is baked for the hunter's scaled
        // radius, so the hunter's route is as clear as its agent is wide.
        Assert.Equal(hunterKind.Radius * 1.4f, GameContent.Levels[0].GetComponent<Hookblade.Platform.Navigation.NavMeshSurface>()!.Settings.AgentRadius, 4);
    }

    [Fact]
    public void A_titan_stands_eight_runners_tall_with_its_bodies_and_boxes_where_the_titan_code_needs_them()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        var layers = host.Engine.Physics.Layers;
        foreach (var kind in GameContent.TitanKinds)
        {
            var root = kind.Template;
            var titan = root.GetComponent<Titan>()!;
            var head = root.Transform.Find(TitanAnimations.BodyName)!.Object.GetComponentInChildren<SphereCollider>()!;
            // The top of the head in world units: the sphere's centre carried into the world, plus
            // its radius times the vertical scale.
            var crown = head.Transform.TransformPoint(head.Center).Y + (head.Radius * head.Transform.WorldScale.Y);
            Assert.InRange(crown, 15f, 17.5f);

            // The ragdoll: the root bone and every bone under it, each with a kinematic body and a collider, and nothing else with a body.
            var underRoot = new List<PhysicsBody>();
            titan.RootBone!.GetComponentsInChildren(underRoot, includeInactive: true);
            // The count and the name check belong together: the names refuse a body on anything
            // but a bone, and the count shows a bone without a body or a body too many.
            Assert.Equal(HumanoidBones.All.Count, underRoot.Count);
            Assert.All(underRoot, b => Assert.True(b.IsKinematic && b.Object.GetComponent<Collider>() is not null && HumanoidBones.All.Contains(b.Object.Name)));
            Assert.Contains(titan.kneckBone!, underRoot);
            Assert.Equal(HumanoidBones.Neck, titan.kneckBone!.Object.Name);

            // The weak spot and the hit boxes have bodies of their own, outside the ragdoll, kept on their bones.
            var hurtbox = titan.Hurtbox!;
            // The weak spot carries the same tag as the walls a rope can be thrown at. Comparing a
            // tuple shows name, tag and layer together when one is wrong.
            Assert.Equal((Hitbox.HurtboxName, PlayerController.HookableTag, layers.IndexOf(GameLayers.Hurtbox)), (hurtbox.Name, hurtbox.Tag, hurtbox.Layer));
            Assert.False(hurtbox.GetComponent<Collider>()!.IsTrigger);
            Assert.Same(titan.kneckBone.Transform, hurtbox.GetComponent<BoneFollower>()!.Bone);
            Assert.Equal(2, titan.AttackHitboxes.Length);
            Assert.Equal(2, titan.hazardsHitboxes.Length);
            // Five boxes in all: the weak spot, two attack boxes and two hazard boxes.
            foreach (var box in new[] { hurtbox }.Concat(titan.AttackHitboxes.Concat(titan.hazardsHitboxes).Select(h => h.Object)))
            {
                Assert.True(box.GetComponent<PhysicsBody>()!.IsKinematic);
                // A box placed under the root bone would be counted among the ragdoll's bodies
                // above. It hangs elsewhere and is moved by a BoneFollower instead.
                Assert.False(Under(box.Transform, titan.RootBone.Transform), box.Name);
                Assert.NotNull(box.GetComponentInParent<BoneFollower>());
            }

            // The follower sits on the attack box's parent, and its bone has to be a hand, so the
            // blow lands where the fists are.
            Assert.All(titan.AttackHitboxes, h => Assert.StartsWith("Hand.", h.Transform.Parent!.Object.GetComponent<BoneFollower>()!.Bone!.Object.Name, StringComparison.Ordinal));
            Assert.All(titan.AttackHitboxes.Concat(titan.hazardsHitboxes), h => Assert.Equal(layers.IndexOf(GameLayers.Hitbox), h.Object.Layer));
            Assert.All(titan.solidColliders, c => Assert.Equal(layers.IndexOf(GameLayers.Titan), c.Object.Layer));

            // Behind the nape: the runner's place and what the death looks at.
            foreach (var behind in new[] { titan.LookAtDeath!, titan.PlayerReference! })
            {
                // Measured in the neck bone's own space, where a negative Z is behind the neck
                // however the titan is turned.
                Assert.True(titan.kneckBone.Transform.InverseTransformPoint(behind.Position).Z < 0f, behind.Object.Name);
            }

            // The kill camera looks at a pole ahead of the titan, to one side and low, so the rig frames the whole body.
            var pole = titan.Transform.InverseTransformPoint(titan.killCamPole!.Position);
            Assert.True(pole.Z > 0f && pole.X != 0f && pole.Y < titan.kneckBone.Transform.Position.Y, $"the kill camera's pole at {pole}");

            Assert.True(titan.vfxGroundHitAttack!.IsTemplate);
            Assert.Equal(2, titan.colorImpactTitan.Length);
            Assert.Equal(2, titan.colorDeathTitan.Length);
            Assert.Same(root, titan.meshTitan!.Object);
        }
    }

    [Fact]
    public void Every_kind_wears_its_face_on_the_head_and_its_glow_on_the_weak_spot_and_nothing_drawn_has_a_collider()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        foreach (var kind in GameContent.TitanKinds)
        {
            var root = kind.Template;
            var titan = root.GetComponent<Titan>()!;
            var head = titan.kneckBone!.Transform.Find(HumanoidBones.Head)!;

            // Colliders only where play has them: one per bone, the blocker, the weak spot and the four hit boxes.
            var colliders = new List<Collider>();
            root.GetComponentsInChildren(colliders, includeInactive: true);
            string[] played = [.. HumanoidBones.All, TitanRigBuilder.BlockerName, Hitbox.HurtboxName, "Hitbox"];
            Assert.Equal(HumanoidBones.All.Count + 6, colliders.Count);
            // The four hit boxes share one name, so names alone could not show a missing or an
            // extra one; the count above does that.
            Assert.All(colliders, c => Assert.Contains(c.Object.Name, played));

            // The face rides the head bone: the skin's brow, nose and jaw beside the ball, the dark sockets and mouth, the eyes.
            Assert.Equal(4, titan.meshTitan!.Parts.Count(p => p.Bone == head));
            // The eyes have no part on another bone, so they turn with the head and cannot be left
            // behind by an animation.
            Assert.All(Drawn(root, TitanLook.EyesName).Parts, p => Assert.Same(head, p.Bone));
            Assert.True(Drawn(root, TitanLook.MarksName).Parts.Count(p => p.Bone == head) >= 4, kind.Name);
            Assert.NotEmpty(Drawn(root, TitanLook.PlatesName).Parts);

            var glow = titan.Hurtbox!.Transform.Find(TitanLook.GlowName)!.Object;
            Assert.Equal(TitanLook.GlowTag, glow.Tag);
            Assert.NotNull(glow.GetComponent<MeshRenderer>());
            var onGlow = new List<Collider>();
            glow.GetComponentsInChildren(onGlow, includeInactive: true);
            // The glow hangs under the weak spot, and a collider on it could take a ray meant for
            // the weak spot.
            Assert.Empty(onGlow);
        }
    }

    // What reads the drawn frame tells a titan's front from its back by the eyes, which its own head hides from behind.
    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void A_titans_eyes_are_drawn_to_a_camera_before_its_face_and_hidden_by_its_head_from_behind(float side, bool seen)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(2);
        var titan = Game.Instance.titans[0];
        var head = titan.kneckBone!.Transform.Find(HumanoidBones.Head)!.Position;
        var camera = host.Engine.Rendering.MainCamera!.Transform;
        // A side of 1 puts the camera 15 units before the face and -1 the same distance behind,
        // both 2 units up. The host is not stepped again before the capture, so the game has no
        // chance to move the camera back.
        camera.Position = head + (titan.Transform.Forward * side * 15f) + new Vector3(0f, 2f, 0f);
        camera.LookAt(head);

        var layers = host.Engine.Physics.Layers;
        // Starts from all layers and clears two bits: with indexes 8 and 9 the mask would be
        // everything but 256 and 512. The weak spot and hit boxes have colliders but are not part
        // of the drawn body, so they must not count as hiding the eyes.
        var frame = new DrawnFrame { OccluderMask = ~((1 << layers.IndexOf(GameLayers.Hurtbox)) | (1 << layers.IndexOf(GameLayers.Hitbox))) };
        frame.Capture(host.Engine);

        Assert.Equal(seen, frame.Items.Any(i => i.Tag == TitanLook.FaceTag));
        // Holds in both cases, which shows that the eyes missing from behind are hidden and that
        // the titan has not simply left the frame.
        Assert.Contains(frame.Items, i => i.Layer == GameLayers.Titan);
    }

    [Fact]
    public void A_dying_titans_eyes_and_glow_fade_out_with_it_while_the_template_keeps_its_own()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(2);
        var titan = Game.Instance.titans[0];
        var glow = titan.Hurtbox!.Transform.Find(TitanLook.GlowName)!.Object.GetComponent<MeshRenderer>()!;
        var eyes = titan.Transform.Find(TitanLook.EyesName)!.Object;
        // Read before the kill, as the fade is judged against it.
        var alpha = glow.DrawnMaterial!.Color.A;

        titan.GetKill();
        host.StepSeconds(0.5f);
        // Half a second in, the fade should be about halfway: a glow that began at 0.8 must be
        // between 0.24 and 0.56. The eyes are still switched on at this point.
        Assert.InRange(glow.DrawnMaterial!.Color.A, alpha * 0.3f, alpha * 0.7f);
        Assert.True(eyes.ActiveSelf);

        host.StepSeconds(0.6f);
        // At 1.1 s after the kill both objects are switched off, not merely transparent.
        Assert.False(glow.Object.ActiveSelf);
        Assert.False(eyes.ActiveSelf);
        // The fade has to change the drawn material alone. The shared one belongs to the whole
        // kind, and fading it would dim the other titans too.
        Assert.Equal(alpha, glow.SharedMaterial!.Color.A);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_first_titans_start_far_from_the_runner_and_the_first_hunters_slam_lands_where_it_attacks_from()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(2);
        // The level loaded first holds one titan, a walker, so a change to the opening level's
        // titans shows up here.
        Assert.Equal(["walker"], Kinds(Game.Instance.titans));
        var titan = Game.Instance.titans[0];
        Assert.True(Titan.CheckDistance(titan.Transform.Position, PlayerController.Instance.Transform.Position) >= 40f, $"the walker starts at {titan.Transform.Position}");

        // Level 3 brings the first hunter.
        GameMain.Instance.currentLevel = 3;
        // The level number is set before the load, which reads it to choose the level. The titans
        // and runner of the first load are out of date afterwards, so both are fetched again from
        // their static instances.
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(2);
        // Single also fails when the level has no hunter or more than one, so the rest of the test
        // has just one to follow.
        var hunter = Game.Instance.titans.Single(t => t.Object.Name.EndsWith("(hunter)", StringComparison.Ordinal));
        Assert.True(Titan.CheckDistance(hunter.Transform.Position, PlayerController.Instance.Transform.Position) >= 40f, $"the hunter starts at {hunter.Transform.Position}");

        // The runner waits by the tower for the hunter to find it.
        PlayerController.Instance.run = false;

        // Stops at the step in which the hunter's animation state becomes the attack, which lets
        // the time taken next mark the attack's start. The hunter has 120 s to find the runner.
        Assert.True(host.RunUntil(() => hunter.currentAnimState == Titan.AttackPlayerTrigger, 120f), "the hunter comes for the runner");
        var started = host.Engine.Clock.Time;
        // Runs to 1.4 s into the attack on the engine's own clock, the moment at which both fists
        // are expected to be active and down. The 2 s is only a limit on the wait.
        host.RunUntil(() => host.Engine.Clock.Time - started >= 1.4f, 2f);

        // The brain attacks from within its body size plus 6 of the runner and walks in to within plus 5.
        var reach = hunter.bodySize;
        foreach (var fist in hunter.AttackHitboxes)
        {
            Assert.True(fist.IsActive);
            // InverseTransformPoint divides out the titan's scale and the multiplication puts it
            // back, so the offset runs along the titan's axes but in world units, like bodySize.
            // At scale 1.4, a local 10 ahead is 14 units.
            var at = hunter.Transform.InverseTransformPoint(fist.Transform.Position) * hunter.Transform.LocalScale;
            Assert.InRange(at.Y, 0f, 2.5f);
            // For a body size of 11.2 the fists must come down between 10.2 and 17.2 units ahead,
            // which spans the distances the titan attacks from.
            Assert.InRange(at.Z, reach - 1f, reach + 6f);
        }

        // The slam's effect shows up as a live object at the top level of the scene.
        Assert.Contains(host.Engine.Scenes.ActiveScene.Roots, r => r.Name == TitanRigBuilder.GroundHitName && r.IsAlive());

        // Bent double over the slam, the weak spot is still on the nape, and a ray from behind meets it rather than the neck.
        var neck = hunter.kneckBone!.Transform;
        var spot = hunter.Hurtbox!.Transform;
        Assert.True(neck.InverseTransformPoint(spot.Position).Z < 0f);
        // The ray starts 10 units behind the weak spot and is 20 long, so it reaches past the
        // neck. If the weak spot did not come first, the neck's own collider could be hit instead.
        var from = spot.Position - (neck.Forward * 10f);
        Assert.True(host.Engine.Physics.Raycast(from, neck.Forward, out var hit, 20f));
        Assert.Same(hunter.Hurtbox, hit.Object);
        Assert.Empty(host.Log.Errors);
    }

    // The walker brought into the start's view, in the clear before the pillars: yaw 0 turns its back to the runner.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void A_practice_titans_marker_shows_from_behind_with_a_clear_view_and_hides_from_the_front(float yaw, bool shown)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(2);
        PlayerController.Instance.run = false;
        var titan = Game.Instance.titans[0];
        // With its behaviour off, the titan stays where the next line puts it and keeps its facing
        // while the marker settles.
        titan.behaviourActive = false;
        titan.Transform.SetPositionAndRotation(new Vector3(8f, 0f, 18f), Rotations.FromEuler(0f, yaw, 0f));

        host.StepSeconds(0.5f);

        var indicator = titan.targetIndicator!.GetComponent<TargetIndicator>()!;
        var center = indicator.targetCenter!;
        Assert.Same(titan, indicator.titan);
        // Checked for both facings, so a hidden marker in the second case is due to the titan's
        // front and not to something in the way.
        Assert.False(center.GetComponent<OcclussionEvent>()!.occluded, "nothing stands between the camera and the marker");
        Assert.Equal(shown, center.GetComponent<AnimationStateMachine>()!.GetBool(TargetIndicator.ShowFlag));
        var marker = center.Transform.Find(TargetIndicatorBuilder.MarkerName)!;
        // Hidden means a scale of exactly 0, as both bounds are then 0; shown means close to full
        // size.
        Assert.InRange(marker.LocalScale.X, shown ? 0.95f : 0f, shown ? 1.15f : 0f);
        var toCamera = Vector3.Normalize(host.Engine.Rendering.MainCamera!.Transform.Position - center.Transform.Position);
        // A dot product of 0.999 allows the marker to be about 2.6 degrees off the camera.
        Assert.True(Vector3.Dot(center.Transform.Forward, toCamera) > 0.999f, "the marker faces the camera");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_runner_who_does_nothing_loses_the_practice_level_the_same_way_with_the_same_seed()
    {
        // The runs follow each other in one process, each with a new host, so static state left by
        // the first must not change the second either.
        var first = PlayIdle(seed: 7);
        var second = PlayIdle(seed: 7);

        // Comes before the hashes, since two runs that both timed out could match as well.
        Assert.True(first.Failed, "the level is lost within five minutes");
        Assert.Equal(first.Hash, second.Hash);
        Assert.True(first.Seconds > 20f, $"lost after {first.Seconds} s: the first seconds are the runner's");
    }

    /// <summary>
    /// Throws when the titan has no child of that name, or the child has no skinned renderer.
    /// </summary>
    private static SkinnedRenderer Drawn(SceneObject titan, string name) => titan.Transform.Find(name)!.Object.GetComponent<SkinnedRenderer>()!;

    /// <summary>
    /// Takes what stands between the first bracket and the last character: "titans[1] (hunter)"
    /// gives "hunter". A name without a bracket would lose just its last character.
    /// </summary>
    private static IEnumerable<string> Kinds(IEnumerable<Titan> titans) => titans.Select(t => t.Object.Name[(t.Object.Name.IndexOf('(', StringComparison.Ordinal) + 1)..^1]);

    /// <summary>
    /// Starts at the parent, so an object does not count as being under itself, and ends with false
    /// once the top of the hierarchy is passed.
    /// </summary>
    private static bool Under(Transform t, Transform ancestor)
    {
        for (var at = t.Parent; at is not null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static (bool Failed, float Seconds, string Hash) PlayIdle(int seed)
    {
        using var host = new HeadlessHost(seed);
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(GameMain.sceneLevel);
        host.Step(2);
        // Waits for the failure to be recorded in the analytics, for at most 300 s; a run that
        // never gets there returns false and is hashed all the same.
        var failed = host.RunUntil(() => host.Analytics.Records.Any(r => r.Name == "fb_level_failed"), 300f);
        var seconds = host.Engine.Clock.Time;
        Assert.Empty(host.Log.Errors);

        // The whole run: every decision and state change logged, and where everyone ended.
        var state = new StringBuilder();
        // The order of the lines counts: the same events logged in another order give another
        // hash.
        foreach (var line in host.Log.Lines)
        {
            state.AppendLine(line);
        }

        foreach (var titan in Game.Instance.titans)
        {
            // R writes floats so that they read back exactly, so even a last-digit drift in a
            // position changes the hash, and the invariant culture keeps the machine's language
            // out of it. A titan without a state leaves that place empty.
            state.AppendLine(CultureInfo.InvariantCulture, $"{titan.Object.Name} {titan.Transform.Position:R} {titan.CurrentState?.GetType().Name}");
        }

        state.AppendLine(CultureInfo.InvariantCulture, $"{PlayerController.Instance.Transform.Position:R} {PlayerController.Instance.Health:R} {ProtectObjective.instance!.health}");
        // A hash keeps the comparison to one short line. It tells that two runs differ but not
        // where, so compare the collected text itself to find the first difference.
        return (failed, seconds, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(state.ToString()))));
    }
}
