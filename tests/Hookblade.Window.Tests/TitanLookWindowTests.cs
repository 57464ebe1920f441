using System.Numerics;
using Hookblade.Content;
using Hookblade.Content.LevelFiles;
using Hookblade.Content.PaletteFiles;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Raylib_cs;

namespace Hookblade.Window.Tests;

/// <summary>
/// Each titan kind drawn in the real 540 x 960 window from the level camera, facing it, turned away and
/// side on, near and far, in every palette. The captures are kept in <see cref="Folder"/> to be looked at.
/// </summary>
public sealed class TitanLookWindowTests : IClassFixture<DisplayFixture>
{
    /// <summary>Where the captures are left, named palette-kind-view-distance.png.</summary>
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "hookblade-titan-looks");

    // Flat distances from the runner: the nearest at which the camera, looking ahead, takes in the whole titan, and across the field in the haze.
    private static readonly float[] Distances = [60f, 110f];

    // Pixels a part must change to count as seen: the glow from the front in the haze, orange on an orange sky, changes about 50.
    private const int MinSeen = 30;

    private static readonly (string Name, float Turn)[] Views = [("front", 180f), ("back", 0f), ("side", 90f)];

    public TitanLookWindowTests(DisplayFixture display) => _ = display;

    [WindowFact]
    public void From_every_side_near_and_far_the_glow_shows_and_from_the_front_the_face_does_in_every_palette()
    {
        Directory.CreateDirectory(Folder);
        using var host = new HeadlessHost(seed: 5);
        GameContent.Register(host.Engine);
        using var window = DesktopWindow.Open(host.Loop, (Screen.DefaultWidth, Screen.DefaultHeight));
        GameMain.Instance.GoToLevel(1);
        host.StepSeconds(0.6f);
        PlayerController.Instance.run = false;
        // The level's own titans, walls and tower would stand in the way; its ground, sky and trees stay.
        string[] hidden = [LevelTemplates.TitansName, LevelTemplates.BlocksName, LevelTemplates.TowerName];
        var level = Game.Instance.levelRoot!.Transform.GetChild(0);
        foreach (var group in hidden)
        {
            level.Find(group)?.Object.SetActive(false);
        }

        var camera = host.Engine.Rendering.MainCamera!;
        var ahead = Vector3.Normalize(camera.Transform.Forward with { Y = 0f });
        var runner = PlayerController.Instance.Transform.Position with { Y = 0f };
        // Each kind is brought in turn from its place far out of sight.
        var parked = runner + (ahead * 400f);
        var titans = GameContent.TitanKinds.Select(k =>
        {
            var titan = host.Engine.Clone(k.Template, parked, Quaternion.Identity).GetComponent<Titan>()!;
            titan.behaviourActive = false;
            return (Kind: k.Name, Titan: titan);
        }).ToArray();
        host.Step(2);

        var faults = new List<string>();
        foreach (var palette in PaletteContent.Load(GameContent.OpenContentFolder(AppContext.BaseDirectory)))
        {
            Dress(host.Engine, camera, palette.Asset, titans);
            foreach (var (kind, titan) in titans)
            {
                foreach (var distance in Distances)
                {
                    foreach (var (view, turn) in Views)
                    {
                        var name = $"{palette.Name}-{kind}-{view}-{distance:0}";
                        var facing = MathF.Atan2(ahead.X, ahead.Z) * 180f / MathF.PI;
                        titan.Transform.SetPositionAndRotation(runner + (ahead * distance), Rotations.FromEuler(0f, facing + turn, 0f));
                        host.Step(2);
                        var shot = Capture(host, name);
                        var glow = titan.Hurtbox!.Transform.Find(TitanLook.GlowName)!.Object;
                        var withoutGlow = CaptureWithout(host, name + "-noglow", glow);
                        var head = camera.WorldToScreenPoint(titan.kneckBone!.Transform.Find(HumanoidBones.Head)!.Position);
                        if (Changed(shot, withoutGlow) < MinSeen)
                        {
                            faults.Add($"{name}: the glow is not seen");
                        }

                        if (view == "front")
                        {
                            var faceless = CaptureWithout(host, name + "-faceless", titan.Transform.Find(TitanLook.EyesName)!.Object, titan.Transform.Find(TitanLook.MarksName)!.Object);
                            if (Changed(shot, faceless) < MinSeen)
                            {
                                faults.Add($"{name}: the face is not seen round {head}");
                            }
                        }

                        Raylib.UnloadImage(shot);
                    }
                }

                titan.Transform.Position = parked;
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The palette as a level dressed in it shows it: sky, fog, every skin element, the titans' skins.
    private static void Dress(Engine engine, Camera camera, LevelPalette palette, (string Kind, Titan Titan)[] titans)
    {
        var materials = palette.materials.ToDictionary(c => c.key, c => c.materials[0], StringComparer.Ordinal);
        engine.Rendering.Fog.Color = palette.fogColor;
        camera.BackgroundColor = palette.skyColor;
        foreach (var root in engine.Scenes.LoadedScenes.SelectMany(s => s.Roots))
        {
            var elements = new List<LevelSkinElement>();
            root.GetComponentsInChildren(elements);
            foreach (var element in elements.Where(e => materials.ContainsKey(e.colorKey)))
            {
                element.SetColor(materials[element.colorKey]);
            }
        }

        foreach (var (kind, titan) in titans)
        {
            titan.meshTitan!.SharedMaterial = materials[TitanRigBuilder.SkinKey(kind)];
        }
    }

    private static Raylib_cs.Image Capture(HeadlessHost host, string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        host.Engine.Screen.RequestCapture(path);
        host.Step();
        return Raylib.LoadImage(path);
    }

    private static Raylib_cs.Image CaptureWithout(HeadlessHost host, string name, params SceneObject[] hidden)
    {
        foreach (var obj in hidden)
        {
            obj.SetActive(false);
        }

        try
        {
            return Capture(host, name);
        }
        finally
        {
            foreach (var obj in hidden)
            {
                obj.SetActive(true);
            }
        }
    }

    /// <summary>How many pixels two captures differ in by more than a shade; unloads both.</summary>
    private static int Changed(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        try
        {
            var count = 0;
            for (var y = 0; y < a.Height; y++)
            {
                for (var x = 0; x < a.Width; x++)
                {
                    var p = Raylib.GetImageColor(a, x, y);
                    var q = Raylib.GetImageColor(b, x, y);
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                    {
                        count++;
                    }
                }
            }

            return count;
        }
        finally
        {
            Raylib.UnloadImage(b);
        }
    }
}
