using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.TestSupport;

/// <summary>Plays the screens as a player does: taps buttons where they are drawn, through scripted input.</summary>
public sealed class ScreenDriver
{
    private readonly Engine engine;
    private readonly Action step;
    private readonly Action<float> stepSeconds;

    public ScreenDriver(HeadlessHost host)
        : this(host.Engine, () => host.Step(), host.StepSeconds)
    {
    }

    /// <summary>A driver of any engine, which <paramref name="step"/> runs for a frame and <paramref name="stepSeconds"/> for that many real seconds.</summary>
    public ScreenDriver(Engine engine, Action step, Action<float> stepSeconds)
    {
        this.engine = engine;
        this.step = step;
        this.stepSeconds = stepSeconds;
        engine.Input.Source = Input;
    }

    public ScriptedInput Input { get; } = new();

    /// <summary>Taps the middle of a button's rectangle as it is drawn, and waits out its press.</summary>
    public void Press(string name) => Tap(Button(name));

    /// <summary>The image of the button named <paramref name="name"/> on screen.</summary>
    public Image Button(string name) =>
        OnScreen<UIGenericButton>().FirstOrDefault(b => b.buttonName == name)?.GetComponent<Image>()
            ?? throw new Xunit.Sdk.XunitException($"no button '{name}' on screen");

    /// <summary>Taps the middle of a graphic as it is drawn, and waits 0.3 real seconds.</summary>
    public void Tap(Graphic graphic)
    {
        Input.Tap(Centre(graphic));
        stepSeconds(0.3f);
    }

    /// <summary>The middle of a graphic as it is drawn, in screen pixels.</summary>
    public Vector2 Centre(Graphic graphic)
    {
        var canvas = graphic.Object.GetComponentInParent<Canvas>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        graphic.GetPixelCorners(canvas, new Vector2(engine.Screen.Width, engine.Screen.Height), corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key)
    {
        Input.HoldKey(key);
        step();
        Input.ReleaseKey(key);
        step();
    }

    /// <summary>The components of a kind on the active objects of every loaded scene.</summary>
    public List<T> OnScreen<T>()
        where T : Component
    {
        var found = new List<T>();
        foreach (var root in engine.Scenes.LoadedScenes.SelectMany(s => s.Roots))
        {
            // It adds to the list, so each root's finds follow the last's.
            root.GetComponentsInChildren(found);
        }

        return found;
    }
}
