/*
 * Turns the JSON files under tuning/titans into titan kinds, each with a template ready for
 * cloning. Load works in two passes: it first reads and checks the files, then builds a design and
 * a template for each. Design copies the file's data into the types the rig builder takes, with
 * Range converting the min and max pairs. The kinds share one coin template, one ground-hit
 * template, one kill cutscene and one animation controller.
 */
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.ContentFiles;
using Hookblade.Platform.Json;
using Hookblade.Platform.Scenes;
using Zavel.Timers;

namespace Hookblade.Content.TitanKinds;

/// <summary>A kind of titan read from its file: its name, its shared tuning asset and the template its titans are cloned from.</summary>
public sealed record TitanKind(string Name, TitanBehaviourValues Behaviour, float Radius, SceneObject Template);

/// <summary>
/// Reads the titan kinds (<c>tuning/titans/&lt;kind&gt;.json</c>, the file's name being the kind's) and builds
/// one template per kind, once per run, for levels to clone their titans from.
/// </summary>
public static class TitanKindFiles
{
    public const string Folder = "tuning/titans";

    private const string FileExtension = ".json";

    /// <summary>Reads and checks every kind's file, then builds the templates, in the ordinal order of the names.</summary>
    public static IReadOnlyList<TitanKind> Load(Engine engine, ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        var files = content.List(Folder, "*" + FileExtension);
        // An empty folder stops the load with an error naming the resolved path, rather than
        // returning an empty list that would only fail later.
        if (files.Count == 0)
        {
            throw new JsonFileException(Folder, "", $"expected titan kinds {Folder}/<kind>.json in {content.Resolve(Folder)}, got none");
        }

        // Filled completely before the first MakeTemplate call, so a file that throws while being
        // read or checked leaves no templates half built.
        var read = new List<(string Name, TitanKindFile File)>(files.Count);
        foreach (var file in files)
        {
            var kind = content.Read<TitanKindFile>(file);
            TitanKindChecks.Check(new JsonChecks(file), kind);
            // The name comes from the path, not the JSON: tuning/titans/big.json gives "big".
            read.Add((Path.GetFileNameWithoutExtension(file), kind));
        }

        // Made once, outside the Select, so the kinds reuse these four instead of each building
        // its own.
        var coin = engine.MakeTemplate(CoinBuilder.Build);
        var groundHit = engine.MakeTemplate(TitanRigBuilder.BuildGroundHit);
        var cutscene = TitanAnimations.KillCutscene();
        var controller = TitanAnimations.Build();
        // Select is lazy; the ToArray at its end runs it here exactly once. Without it, each
        // enumeration of the result would make new templates.
        return read.Select(k =>
        {
            var design = Design(k.Name, k.File);
            var template = engine.MakeTemplate(() => TitanRigBuilder.Build(design, new TitanRigAssets(controller, cutscene, coin, groundHit)));
            // Passes on the same Behaviour the template was built from, not a second copy read
            // from the file.
            return new TitanKind(k.Name, design.Behaviour, k.File.Walk.Radius, template);
        }).ToArray();
    }

    private static TitanDesign Design(string name, TitanKindFile file)
    {
        var b = file.Behaviour;
        var behaviour = new TitanBehaviourValues
        {
            chasePlayer = b.ChasePlayer,
            viewAngle = b.ViewAngle,
            viewDistance = b.ViewDistance,
            minimunDetectionDistance = b.MinimunDetectionDistance,
            searchForPlayerTime = b.SearchForPlayerTime,
            attackLookAtPlayerSpeed = b.AttackLookAtPlayerSpeed,
            maxChaseTime = b.MaxChaseTime,
            minNotChaseTime = b.MinNotChaseTime,
            chanceMoveTowardTower = b.ChanceMoveTowardTower,
            chanceAttackTower = b.ChanceAttackTower,
            chanceAttackPlayer = b.ChanceAttackPlayer,
            idleTime = Range(b.IdleTime),
            walkTime = Range(b.WalkTime),
            chaseTime = Range(b.ChaseTime),
            tickTime = Range(b.TickTime),
        };
        var walk = file.Walk;
        var body = file.Body;
        // Arguments go by position, and both colour pairs put Color first and Emission second, so
        // a swap would still compile.
        return new TitanDesign(
            name,
            behaviour,
            new TitanWalk(walk.Speed, walk.Acceleration, walk.TurnSpeed, walk.Radius),
            new TitanBody(body.Skin, body.Emission, body.Girth, body.ArmLength, body.HandSize, body.Shoulders, body.Crest),
            [file.ImpactColors.Color, file.ImpactColors.Emission],
            [file.DeathColors.Color, file.DeathColors.Emission],
            file.Coins);
    }

    private static RangeValue Range(TitanRangeFile range) => new() { min = range.Min, max = range.Max };
}
