using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;
using Zavel.Timers;

/// <summary>Two pages before play: the button turns to the second, then starts the level stored in the profile.</summary>
public class UITutorial : Component
{
    public SceneObject tutorial01 = null!;
    public SceneObject tutorial02 = null!;
    public UIGenericButton nextButton = null!;
    public RangeValue loadTime;
    public Image? loadingBar;

    protected override void OnFirstFrame() => nextButton.onButtonDown += OnNext;

    private void OnNext(string name)
    {
        if (tutorial01.ActiveSelf)
        {
            tutorial01.SetActive(false);
            tutorial02.SetActive(true);
            return;
        }

        GameMain.Instance.GoToLevel(User.user.level);
    }
}
