using System.Numerics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Hookblade.Bot;
using Hookblade.Bot.Novice;
using Hookblade.Content.Rigs;
using Hookblade.NoviceTable;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.EndToEnd.Tests.Bot;

/// <summary>The novice knows the game only from the screen, sees nothing that is not drawn, reacts late, and plays levels through.</summary>
public sealed class NoviceTests
{
    /// <summary>Assemblies whose types tell a player what the screen does not: the game's, its content's, and the bot that reads them.</summary>
    private static readonly string[] Knowing = ["Hookblade.Game", "Hookblade.Content", "Hookblade.Bot"];

    public static TheoryData<string, bool> Assemblies() => new()
    {
        { typeof(NoviceBot).Assembly.GetName().Name!, false },

        // Today's bot reads the game's objects: the walk must find them there, or it proves nothing.
        { typeof(PlayerBot).Assembly.GetName().Name!, true },
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_novice_references_no_game_type_in_its_assembly_members_or_code(string name, bool knows)
    {
        var found = KnowingReferences(Assembly.Load(name));

        Assert.True(knows == (found.Count > 0), $"{name}: {string.Join("; ", found.Take(10))}");
    }

    // The novice may not reference the game, so it spells the names it reads the screen by itself: they must be the game's own.
    [Fact]
    public void The_names_the_novice_reads_the_screen_by_are_the_ones_the_game_draws_things_by()
    {
        Assert.Equal(
            [GameLayers.Titan, GameLayers.Player, PlayerController.HookableTag, TitanLook.GlowTag, TargetIndicatorBuilder.MarkerTag, UIGuidance.TitanArrowTag, UIGuidance.TowerArrowTag, TapPromptBuilder.Tag, TitanLook.FaceTag],
            [Sight.TitanLayer, Sight.PlayerLayer, Sight.HookableTag, Sight.WeakSpotTag, Sight.MarkerTag, Sight.TitanArrowTag, Sight.TowerArrowTag, Sight.TapPromptTag, Sight.FaceTag]);
        Assert.Equal([GameLayers.Hurtbox, GameLayers.Hitbox], Sight.UndrawnLayers);
    }

    /// <summary>
    /// Every reference out of the assembly: the assemblies it names, and each type it names in a member's signature
    /// or in method code (both go through its type references), with the members it uses on them.
    /// </summary>
    private static List<string> KnowingReferences(Assembly assembly)
    {
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        var found = new List<string>();
        string? Scope(EntityHandle handle)
        {
            var type = metadata.GetTypeReference((TypeReferenceHandle)handle);
            return type.ResolutionScope.Kind switch
            {
                HandleKind.AssemblyReference => metadata.GetString(metadata.GetAssemblyReference((AssemblyReferenceHandle)type.ResolutionScope).Name),
                HandleKind.TypeReference => Scope((TypeReferenceHandle)type.ResolutionScope),
                _ => null,
            };
        }

        string TypeName(EntityHandle handle)
        {
            var type = metadata.GetTypeReference((TypeReferenceHandle)handle);
            return $"{metadata.GetString(type.Namespace)}.{metadata.GetString(type.Name)}".TrimStart('.');
        }

        foreach (var handle in metadata.AssemblyReferences)
        {
            var referenced = metadata.GetString(metadata.GetAssemblyReference(handle).Name);
            if (Knowing.Contains(referenced))
            {
                found.Add($"assembly {referenced}");
            }
        }

        foreach (var handle in metadata.TypeReferences)
        {
            if (Scope(handle) is { } scope && Knowing.Contains(scope))
            {
                found.Add($"type {TypeName(handle)} of {scope}");
            }
        }

        foreach (var handle in metadata.MemberReferences)
        {
            var member = metadata.GetMemberReference(handle);
            if (member.Parent.Kind == HandleKind.TypeReference && Scope(member.Parent) is { } scope && Knowing.Contains(scope))
            {
                found.Add($"member {TypeName(member.Parent)}.{metadata.GetString(member.Name)} of {scope}");
            }
        }

        return found;
    }

    /// <summary>A field with ground under the camera and, if asked for, a titan on its layer; the novice plays on it.</summary>
    private sealed class Field : IDisposable
    {
        public Field(bool titan)
        {
            Host.Engine.Physics.Layers.Define(Sight.TitanLayer);
            var eye = new SceneObject("Camera");
            eye.Transform.Position = new Vector3(0f, 2f, 0f);
            eye.AddComponent<Camera>().FarClip = 500f;
            Piece("Ground", new Vector3(0f, -1f, 100f), new Vector3(400f, 2f, 400f));
            if (titan)
            {
                Titan = Piece("Titan", new Vector3(0f, 4f, -40f), new Vector3(3f, 8f, 3f));
                Titan.Layer = Host.Engine.Physics.Layers.IndexOf(Sight.TitanLayer);
            }

            NoviceBot.Attach(Host.Engine);
            Recorder = RecordingInput.Attach(Host.Engine);
        }

        public HeadlessHost Host { get; } = new(seed: 7);

        public SceneObject? Titan { get; }

        public RecordingInput Recorder { get; }

        public void Dispose() => Host.Dispose();

        private static SceneObject Piece(string name, Vector3 at, Vector3 size)
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = at;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Box(size);
            renderer.SharedMaterial = new Material(name, Color.White);
            return obj;
        }
    }

    /// <summary>The pointer as the novice moved it, frame by frame.</summary>
    private static List<(bool Held, bool Pressed, bool Released, Vector2 At)> Pointer(RecordingInput recorder) =>
        [.. recorder.Frames.Select(f => (f.PointerHeld, f.PointerPressed, f.PointerReleased, f.PointerPosition))];

    [Fact]
    public void A_titan_behind_the_camera_is_not_seen_and_one_that_comes_into_view_is_answered_only_after_a_reaction_time()
    {
        const float shownAt = 4f;
        using var empty = new Field(titan: false);
        using var field = new Field(titan: true);
        empty.Host.StepSeconds(shownAt);
        field.Host.StepSeconds(shownAt);

        // Behind the camera the titan is not drawn, so the novice does exactly what it does on an empty field.
        Assert.Equal(Pointer(empty.Recorder), Pointer(field.Recorder));

        // In view to the right, well past reach.
        field.Titan!.Transform.Position = new Vector3(15f, 4f, 60f);
        empty.Host.StepSeconds(3f);
        field.Host.StepSeconds(3f);
        var alone = Pointer(empty.Recorder);
        var seen = Pointer(field.Recorder);
        var first = Enumerable.Range(0, seen.Count).First(i => seen[i] != alone[i]);
        var answeredAfter = (first * HeadlessHost.DefaultFrameTime) - shownAt;
        Assert.InRange(answeredAfter, HumanLimits.ReactionMinSeconds, 2f);

        // The answer is a stroke toward it: the finger goes down and moves right.
        var stroke = seen.Skip(first).SkipWhile(p => !p.Pressed).TakeWhile(p => !p.Released).ToList();
        Assert.True(stroke.Count > 1 && stroke[^1].At.X > stroke[0].At.X, $"after {answeredAfter:0.00} s: {string.Join(" ", stroke.Take(5))}");
    }

    [Fact]
    public void Every_tap_lasts_as_long_as_a_finger_every_stroke_moves_without_a_jump_and_waits_to_see_where_the_last_left_the_view()
    {
        using var field = new Field(titan: true);
        field.Titan!.Transform.Position = new Vector3(15f, 4f, 60f);
        field.Host.StepSeconds(20f);

        var frames = Pointer(field.Recorder);
        var presses = 0;
        var strokes = 0;
        var lastLift = int.MinValue / 2;
        var screen = new Vector2(field.Host.Engine.Screen.Width, field.Host.Engine.Screen.Height);
        for (var i = 0; i < frames.Count; i++)
        {
            if (!frames[i].Pressed)
            {
                continue;
            }

            // The run may stop with the last one still down.
            var end = frames.FindIndex(i, f => f.Released);
            if (end < 0)
            {
                break;
            }

            presses++;
            Assert.InRange((end - i) * HeadlessHost.DefaultFrameTime, HumanLimits.TapPressMinSeconds - 0.02f, 2f);
            for (var k = i + 1; k <= end; k++)
            {
                // At most a fast thumb's travel in one frame.
                Assert.InRange(Vector2.Distance(frames[k].At, frames[k - 1].At), 0f, HumanLimits.DragSpeedMaxPixels * HeadlessHost.DefaultFrameTime * 1.01f);
            }

            Assert.InRange(frames[i].At.X, 0f, screen.X);

            // A stroke is made on a sight taken after the one before it lifted: a reaction time later at least.
            if (frames[end].At != frames[i].At)
            {
                strokes++;
                Assert.InRange((i - lastLift) * HeadlessHost.DefaultFrameTime, HumanLimits.ReactionMinSeconds - HeadlessHost.DefaultFrameTime, float.MaxValue);
                lastLift = end;
            }
        }

        Assert.True(presses > 5 && strokes > 3, $"{presses} presses, {strokes} strokes in 20 s");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void The_novice_plays_a_level_through_hooking_and_striking_until_it_ends(int level)
    {
        // Longer than the table's limit, since level 1's tower is slow to fall to a novice that kills nothing.
        int[] seeds = [1, 2, 3];
        var outcomes = new NoviceOutcome[seeds.Length];
        Parallel.For(0, seeds.Length, i => outcomes[i] = NoviceRun.Play(level, seeds[i], limitSeconds: 600f));

        var told = string.Join("; ", outcomes.Select(o => o.ToLine()));
        Assert.True(outcomes.All(o => o.Counts.HookTaps > 0) && outcomes.Sum(o => o.Counts.StrikeTaps) > 0, told);
        // A play may still be going (a hunter that chases the runner and leaves the tower alone); the level must
        // come to its end in some.
        Assert.True(outcomes.Any(o => o.End is NoviceOutcome.Won or NoviceOutcome.Lost), told);
    }
}
