using System.Collections.Concurrent;
using System.Numerics;
using Hookblade.Content.LevelFiles;
using Hookblade.Content.PaletteFiles;
using Hookblade.Content.Rigs;
using Hookblade.Content.Screens;
using Hookblade.Content.SoundFiles;
using Hookblade.Content.TitanKinds;
using Hookblade.Platform;
using Hookblade.Platform.Audio;
using Hookblade.Platform.ContentFiles;
using Hookblade.Platform.Json;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content;

/// <summary>Registers the game's scenes and resources with an engine.</summary>
public static class GameContent
{
    private static readonly RunLocal<IReadOnlyList<SceneObject>?> LoadedLevels = new();
    private static readonly RunLocal<IReadOnlyList<TitanKind>?> LoadedTitanKinds = new();
    private static readonly ConcurrentDictionary<string, Lazy<SoundBank>> RenderedSounds = new(StringComparer.Ordinal);

    /// <summary>The scene the app opens with.</summary>
    public static string FirstScene => GameMain.sceneMainMenu;

    /// <summary>The level templates of this run, in play order (level N is element N - 1).</summary>
    public static IReadOnlyList<SceneObject> Levels => LoadedLevels.Value ?? [];

    /// <summary>The titan kinds of this run, in the ordinal order of their names.</summary>
    public static IReadOnlyList<TitanKind> TitanKinds => LoadedTitanKinds.Value ?? [];

    /// <summary>Registers everything, reading the content files shipped beside the program.</summary>
    /// <exception cref="JsonFileException">A content file is missing, malformed or means nothing playable.</exception>
    public static void Register(Engine engine) => Register(engine, AppContext.BaseDirectory);

    /// <summary>Registers everything, reading the content files from <paramref name="contentFolder"/>.</summary>
    /// <exception cref="JsonFileException">A content file is missing, malformed or means nothing playable.</exception>
    public static void Register(Engine engine, string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameLayers.Define(engine.Physics.Layers);
        var content = OpenContentFolder(contentFolder);
        LoadedTitanKinds.Value = TitanKindFiles.Load(engine, content);
        LoadedLevels.Value = LevelTemplates.Load(engine, content, TitanKinds, PaletteContent.Load(content));
        var sounds = LoadSounds(content);
        engine.Resources.Register(Global.ResourceName, BuildGlobal);
        engine.Resources.Register(SoundLibrary.ResourceName, () => BuildSounds(sounds));
        engine.Scenes.Register(GameMain.sceneMainMenu, BuildMainMenu);
        engine.Scenes.Register(GameMain.sceneTutorialUI, BuildTutorial);
        engine.Scenes.Register(GameMain.sceneLevel, BuildLevel);
        engine.Scenes.Register(GameMain.sceneLevelUI, BuildLevelUI);
    }

    /// <summary>A folder of the game's content files, read with the metadata made for their types.</summary>
    public static ContentFolder OpenContentFolder(string path) => new(path, ContentJson.Default);

    private static SceneObject BuildGlobal()
    {
        var root = new SceneObject("Global");
        root.AddComponent<Global>();
        root.AddComponent<GameMain>();
        root.AddComponent<AnalyticsController>();
        root.AddComponent<SettingsController>();
        return root;
    }

    // A render depends on the sound file's text alone, so engines of one process (tests, benchmarks) share one.
    private static SoundBank LoadSounds(ContentFolder content)
    {
        string text;
        try
        {
            text = File.ReadAllText(content.Resolve(SoundBank.File));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The bank reports a missing or unreadable file (or a folder in its place) in the content's own words.
            return SoundBank.Load(content);
        }

        return RenderedSounds.GetOrAdd(text, _ => new Lazy<SoundBank>(() => SoundBank.Load(content))).Value;
    }

    private static SceneObject BuildSounds(SoundBank bank)
    {
        var root = new SceneObject("Sounds");
        root.AddComponent(new SoundLibrary { clips = [.. bank.Sounds.Values.Select(s => new AudioClip(s.Name, s.Samples, s.SampleRate))] });
        return root;
    }

    // The menu looks across the field at the tower the player defends.
    private static void BuildMainMenu(Scene scene)
    {
        var engine = Engine.Current;
        Scenery.Camera(new Vector3(9f, 4f, -16f), new Vector3(0f, 6f, 8f));
        Scenery.Daylight(engine);
        Scenery.Ground(200f);
        BuildTower(new Vector3(0f, 0f, 8f));
        // The developer capture key; it outlives the menu, so the first scene's one serves the whole run.
        new SceneObject("Screenshot Taker").AddComponent<ScreenshotTaker>();
        Scenery.Music(SoundNames.menuMusic);
        MainMenuScreen.Build(Scenery.Canvas("Menu Canvas"));
    }

    private static void BuildTutorial(Scene scene)
    {
        Scenery.Camera(new Vector3(0f, 4f, -14f), new Vector3(0f, 5f, 0f));
        Scenery.Music(SoundNames.menuMusic);
        TutorialScreen.Build(Scenery.Canvas("Tutorial Canvas"));
    }

    private static void BuildLevel(Scene scene) => LevelScene.Build(Engine.Current);

    private static void BuildLevelUI(Scene scene) => LevelScreen.Build(Scenery.Canvas("Level Canvas"));

    private static void BuildTower(Vector3 foot) => TowerBuilder.BuildLook().Transform.Position = foot;
}
