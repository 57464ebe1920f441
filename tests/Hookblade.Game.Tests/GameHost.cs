/*
 * Prepares a headless engine for tests that work with whole scenes: construction registers the
 * factory for the global root, the sounds and the four scene names, but loads nothing. A test then
 * calls Open to load a scene and Step to advance it, and reads results through Engine or LogLines.
 * The host is owned by this object and ends with Dispose.
 */
using Hookblade.Platform;
using Hookblade.Platform.Analytics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.Storage;

namespace Hookblade.GameTests;

/// <summary>A headless host with the persistent root, a sound library and the four scenes registered; scenes may be given content.</summary>
public sealed class GameHost : IDisposable
{
    public GameHost(
        Dictionary<string, Action<Scene>>? scenes = null,
        MemoryPreferences? preferences = null,
        SocialSdkSettings? social = null,
        float frameTime = HeadlessHost.DefaultFrameTime)
    {
        Host = new HeadlessHost(preferences: preferences, social: social) { FrameTime = frameTime };
        Engine.Resources.Register(Global.ResourceName, () =>
        {
            var root = new SceneObject("Global");
            root.AddComponent<Global>();
            root.AddComponent<GameMain>();
            root.AddComponent<AnalyticsController>();
            root.AddComponent<SettingsController>();
            return root;
        });
        TestSounds.Register(Engine);
        foreach (var name in new[] { GameMain.sceneMainMenu, GameMain.sceneTutorialUI, GameMain.sceneLevel, GameMain.sceneLevelUI })
        {
            // A scene without an entry, or a null dictionary, gets an empty builder, so it can
            // still be loaded by name. Entries under other names are ignored.
            Engine.Scenes.Register(name, scenes?.GetValueOrDefault(name) ?? (_ => { }));
        }
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IEnumerable<string> LogLines => Host.Log.Lines;

    public void Open(string scene)
    {
        Engine.Scenes.Load(scene);
        Host.Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
