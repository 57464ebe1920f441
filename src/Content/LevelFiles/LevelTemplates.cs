using System.Globalization;
using System.Numerics;
using Hookblade.Content.PaletteFiles;
using Hookblade.Content.Rigs;
using Hookblade.Content.TitanKinds;
using Hookblade.Platform;
using Hookblade.Platform.ContentFiles;
using Hookblade.Platform.Json;
using Hookblade.Platform.Navigation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.LevelFiles;

/// <summary>
/// Reads the level files (<c>levels/level01.json</c>, <c>level02.json</c>, …, numbered from 1 without gaps)
/// and builds one template per level: a root named after the file with the groups "Ground", "Rim" (the rocks
/// round the field's open edges), "Blocks", "Tower" (the objective), "Titans", "Prompts" and "Trees" and the
/// direct child "PlayerStartPoint". Boxes, titans and
/// prompts are named by their place in the file (<c>blocks[3]</c>, <c>titans[1] (hunter)</c>), so a log line about one points
/// at its entry; a level asking for the weak-spot prompt has it in "Prompts" as <c>weakSpotPrompt</c>. A level with titans bakes its navigation mesh as it is cloned, for its widest titan.
/// </summary>
public static class LevelTemplates
{
    public const string Folder = "levels";
    public const string StartPointName = Game.PlayerStartPointName;
    public const string GroundName = "Ground";
    public const string BlocksName = "Blocks";
    public const string TowerName = "Tower";
    public const string TitansName = "Titans";
    public const string PromptsName = "Prompts";
    public const string TreesName = "Trees";
    public const string WeakSpotPromptName = "weakSpotPrompt";
    public const string RimName = "Rim";
    public const string HookableTag = PlayerController.HookableTag;

    private const string FilePrefix = "level";
    private const string FileExtension = ".json";

    /// <summary>
    /// Reads and checks every level file, then builds the templates in play order, their titans cloned from
    /// <paramref name="titanKinds"/> and their skins picking from <paramref name="palettes"/>.
    /// </summary>
    public static IReadOnlyList<SceneObject> Load(Engine engine, ContentFolder content, IReadOnlyList<TitanKind> titanKinds, IReadOnlyList<Palette> palettes)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(titanKinds);
        ArgumentNullException.ThrowIfNull(palettes);
        var files = content.List(Folder, "*" + FileExtension);
        if (files.Count == 0)
        {
            throw new JsonFileException(Folder, "", $"expected level files {Folder}/level01.json, … in {content.Resolve(Folder)}, got none");
        }

        var kinds = titanKinds.ToDictionary(k => k.Name, StringComparer.Ordinal);
        var levels = new List<(string Name, LevelFile File, IReadOnlyList<Palette> Dressing)>(files.Count);
        foreach (var file in InPlayOrder(files))
        {
            var level = content.Read<LevelFile>(file);
            var dressing = LevelChecks.Check(new JsonChecks(file), level, titanKinds.ToDictionary(k => k.Name, k => k.Radius, StringComparer.Ordinal), palettes);
            levels.Add((Path.GetFileNameWithoutExtension(file), level, dressing));
        }

        var kit = new LevelKit(engine, engine.Physics.Layers.IndexOf(GameLayers.Solid), engine.MakeTemplate(TowerBuilder.BuildDressed), engine.MakeTemplate(TapPromptBuilder.Build), engine.MakeTemplate(TapPromptBuilder.BuildWeakSpot), engine.MakeTemplate(TreeBuilder.Build), kinds);
        return levels.Select(l => engine.MakeTemplate(() => kit.Build(l.Name, l.File, l.Dressing))).ToArray();
    }

    // Level N plays file number N, so a gap or a stray name would shift every later level.
    private static IEnumerable<string> InPlayOrder(IReadOnlyList<string> files)
    {
        var numbered = files.Select(f => (File: f, Number: NumberOf(f))).OrderBy(f => f.Number < 0 ? int.MaxValue : f.Number).ToArray();
        for (var i = 0; i < numbered.Length; i++)
        {
            var (file, number) = numbered[i];
            if (number != i + 1)
            {
                var expected = $"level number {i + 1} ({Folder}/{FilePrefix}{i + 1:00}{FileExtension}; levels are numbered from 1 without gaps)";
                throw new JsonFileException(file, "", $"expected {expected}, got {(number < 0 ? "a name without a level number" : $"number {number}")}");
            }

            yield return file;
        }
    }

    private static int NumberOf(string file)
    {
        var name = Path.GetFileName(file);
        var digits = name[..^FileExtension.Length];
        return digits.StartsWith(FilePrefix, StringComparison.Ordinal)
            && int.TryParse(digits.AsSpan(FilePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : -1;
    }

    /// <summary>
    /// Builds level hierarchies, sharing one mesh per box size across the levels; towers, titans, prompts and
    /// trees are clones of templates made once per run, the tower's, titans' and trees' looks dressed by the skin. Each box is a skin element of its own, so boxes of one key
    /// may show different materials of it; the palettes' materials are shared by every level.
    /// </summary>
    private sealed class LevelKit(Engine engine, int solidLayer, SceneObject tower, SceneObject prompt, SceneObject weakSpotPrompt, SceneObject tree, Dictionary<string, TitanKind> kinds)
    {
        private readonly Dictionary<Vector3, Mesh> meshes = [];

        public SceneObject Build(string name, LevelFile level, IReadOnlyList<Palette> dressing)
        {
            var root = new SceneObject(name);
            root.AddComponent(new LevelSkin { palettes = [.. dressing.Select(p => p.Asset)] });
            root.AddComponent(new LevelBounds { floor = FieldRim.Floor(level.Ground), areas = FieldRim.Areas(level.Ground), reach = FieldRim.Thickness });
            var ground = new SceneObject(GroundName, root.Transform);
            for (var i = 0; i < level.Ground.Length; i++)
            {
                Box($"ground[{i}]", ground, level.Ground[i], hookable: false);
            }

            var rim = new SceneObject(RimName, root.Transform);
            var rocks = FieldRim.Rocks(level.Ground);
            for (var i = 0; i < rocks.Count; i++)
            {
                Box($"rim[{i}]", rim, new LevelBox { Position = rocks[i].Centre, Size = rocks[i].Size, Key = FieldRim.Key }, hookable: false);
            }

            var blocks = new SceneObject(BlocksName, root.Transform);
            for (var i = 0; i < level.Blocks.Length; i++)
            {
                Box($"blocks[{i}]", blocks, level.Blocks[i], level.Blocks[i].Hookable);
            }

            var trees = new SceneObject(TreesName, root.Transform);
            for (var i = 0; i < level.Trees.Length; i++)
            {
                var placed = engine.Clone(tree, trees.Transform);
                placed.Name = $"trees[{i}]";
                placed.Transform.LocalPosition = level.Trees[i].Position;
                placed.Transform.LocalScale = new Vector3(level.Trees[i].Height / TreeBuilder.Height);
            }

            var obstacles = new List<SceneObject> { blocks, trees };
            if (level.Objective is { } objective)
            {
                var placed = engine.Clone(tower, root.Transform);
                placed.Transform.LocalPosition = objective.Position;
                placed.GetComponent<ProtectObjective>()!.blowsPerPart = objective.BlowsPerPart;
                obstacles.Add(placed);
            }

            if (level.Titans.Length > 0)
            {
                Titans(root, level.Titans, ground, obstacles);
            }

            var prompts = new SceneObject(PromptsName, root.Transform);
            for (var i = 0; i < level.Prompts.Length; i++)
            {
                var placed = engine.Clone(prompt, prompts.Transform);
                placed.Name = $"prompts[{i}]";
                placed.Transform.LocalPosition = level.Prompts[i].Position;
                placed.GetComponent<TapHereMessage>()!.disappearDistance = level.Prompts[i].DisappearDistance;
            }

            if (level.WeakSpotPrompt)
            {
                engine.Clone(weakSpotPrompt, prompts.Transform).Name = WeakSpotPromptName;
            }

            var start = new SceneObject(StartPointName, root.Transform);
            start.Transform.LocalPosition = level.Start.Position;
            start.Transform.LocalRotation = Rotations.FromEuler(0f, level.Start.Yaw, 0f);
            return root;
        }

        private void Titans(SceneObject root, LevelTitan[] titans, SceneObject ground, List<SceneObject> obstacles)
        {
            var group = new SceneObject(TitansName, root.Transform);
            var radius = 0f;
            for (var i = 0; i < titans.Length; i++)
            {
                var entry = titans[i];
                var kind = kinds[entry.Kind];
                var titan = engine.Clone(kind.Template, group.Transform);
                titan.Name = $"titans[{i}] ({kind.Name})";
                titan.Transform.LocalPosition = entry.Position;
                titan.Transform.LocalRotation = Rotations.FromEuler(0f, entry.Yaw, 0f);
                titan.Transform.LocalScale = new Vector3(entry.Scale);
                TitanRigBuilder.Dress(titan, kind.Name);

                // A bigger titan takes longer strides in the same time, and keeps further from walls and the others.
                var agent = titan.GetComponent<NavAgent>()!;
                agent.Speed *= entry.Scale;
                agent.Acceleration *= entry.Scale;
                agent.Radius = kind.Radius * entry.Scale;
                radius = MathF.Max(radius, agent.Radius);
            }

            root.AddComponent(new NavMeshSurface { Settings = new NavMeshSettings { AgentRadius = radius } });
            root.AddComponent(new LevelNavigation { Ground = ground, Obstacles = [.. obstacles] });
        }

        private void Box(string name, SceneObject parent, LevelBox box, bool hookable)
        {
            var obj = new SceneObject(name, parent.Transform) { Layer = solidLayer };
            if (hookable)
            {
                obj.Tag = HookableTag;
            }

            obj.Transform.LocalPosition = box.Position;
            obj.Transform.LocalRotation = Rotations.FromEuler(box.Rotation);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh(box.Size);
            obj.AddComponent(new LevelSkinElement { colorKey = box.Key, target = renderer });
            if (box.Scroll is { } scroll)
            {
                obj.AddComponent(new TextureDisplacement { target = renderer, displacement = new Vector2(scroll.U, scroll.V) });
            }

            obj.AddComponent<BoxCollider>().Size = box.Size;
        }

        private Mesh Mesh(Vector3 size)
        {
            if (!meshes.TryGetValue(size, out var mesh))
            {
                mesh = Primitives.Box(size);
                meshes[size] = mesh;
            }

            return mesh;
        }
    }
}
