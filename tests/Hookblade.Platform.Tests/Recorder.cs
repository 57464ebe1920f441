using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests;

/// <summary>A component that writes each step it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    public Journal? Journal;
    public string Label = "r";
    public Recorder? Peer;
    public SceneObject? Target;
    public int[] Numbers = [];
    public Settings Tuning = new();
    private int privateCounter;

    public int PrivateCounter => privateCounter;

    public void Bump() => privateCounter++;

    public Routine Run(IEnumerator<Wait> body) => StartRoutine(body);

    protected override void OnCreated() => Write("created");

    protected override void OnFirstFrame() => Write("first");

    protected override void OnFrame() => Write("frame");

    protected override void OnPhysicsStep() => Write("physics");

    protected override void OnAfterFrame() => Write("after");

    protected override void OnDestroyed() => Write("destroyed");

    protected override void OnAppPause(bool paused) => Write(paused ? "paused" : "resumed");

    private void Write(string step) => Journal?.Add(Label + ":" + step);

    [Serializable]
    public sealed class Settings
    {
        public float Speed = 1f;
        public List<int> Steps = [];
    }
}

/// <summary>Shared by reference between a template and its clones, so both write to one journal.</summary>
[SharedAsset]
public sealed class Journal : List<string>;
