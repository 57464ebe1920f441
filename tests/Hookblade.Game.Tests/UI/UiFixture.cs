/*
 * Builds the smallest UI objects the tests can work with, so that no scene has to be loaded.
 * `Canvas` makes the root, and `Button` and `Label` hang parts under whatever parent they are
 * given. `Menu` and `Tutorial` put these together into whole screens, while `Profile` supplies the
 * stored values. Nothing is kept between calls, so each test gets its own objects.
 */
using System.Numerics;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.Storage;
using Hookblade.Platform.UI;

namespace Hookblade.GameTests.UI;

/// <summary>Bare screens for the UI components: a canvas, buttons with their two animation states, labels.</summary>
internal static class UiFixture
{
    /// <summary>A stored profile; keys left out are missing, as on a fresh install.</summary>
    public static MemoryPreferences Profile(int? currency = null, int? level = null)
    {
        var stored = new Dictionary<string, PreferenceValue>();
        // Null leaves the key out, while 0 is stored as a value: `Profile(currency: 0)` has the
        // key and `Profile()` does not.
        if (currency is { } c)
        {
            stored["user_currency"] = PreferenceValue.Of(c);
        }

        if (level is { } l)
        {
            stored["user_level"] = PreferenceValue.Of(l);
        }

        return new MemoryPreferences(stored);
    }

    /// <summary>
    /// Takes a component already made, so its fields can be set in an initializer before it is
    /// attached, and returns it with its own type.
    /// </summary>
    public static T Add<T>(SceneObject obj, T component)
        where T : Component
    {
        obj.AddComponent(component);
        return component;
    }

    public static Transform Canvas(string name = "Canvas")
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>();
        return obj.Transform;
    }

    public static UIGenericButton Button(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(300, 120));
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        // Widens the button from nothing to full width in 0.2 seconds; the press clip below
        // springs its height back from 0.8 in 0.1.
        var appear = new AnimationClip(UIGenericButton.AppearState, 0.2f).Add("", ClipChannel.ScaleX, Curve.Linear(0f, 0f, 0.2f, 1f));
        var down = new AnimationClip(UIGenericButton.DownState, 0.1f).Add("", ClipChannel.ScaleY, Curve.Linear(0f, 0.8f, 0.1f, 1f));
        obj.AddComponent(new AnimationStateMachine
        {
            Controller = new AnimationController(name).AddState("Idle", null).AddState(UIGenericButton.AppearState, appear).AddState(UIGenericButton.DownState, down),
        });
        // Added last, so the image, the button and the animator are already on the object when
        // this component joins them.
        var button = obj.AddComponent<UIGenericButton>();
        button.buttonName = name;
        return button;
    }

    public static Label Label(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Label>();
    }

    public static UIMainMenu Menu()
    {
        var canvas = Canvas();
        var play = Button(canvas, "Play");
        var coins = Label(canvas, "Coins");
        // The parts come first, so the menu has its button and label by the time it is attached to
        // the canvas.
        var menu = new UIMainMenu { buttonPlay = play, tmpCoins = coins };
        canvas.Object.AddComponent(menu);
        return menu;
    }

    public static UITutorial Tutorial()
    {
        var canvas = Canvas();
        var page1 = new SceneObject("Page1", canvas);
        var page2 = new SceneObject("Page2", canvas);
        // Only the first page is active at the start, so a test can see the change to the second.
        page2.SetActive(false);
        var tutorial = new UITutorial { tutorial01 = page1, tutorial02 = page2, nextButton = Button(canvas, "Next") };
        canvas.Object.AddComponent(tutorial);
        return tutorial;
    }
}
