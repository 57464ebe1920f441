using System.Globalization;
using Hookblade.Platform.Input;
using Hookblade.Platform.Scenes;

/// <summary>
/// A developer tool: while it exists, the key P writes a capture of the screen into a "Screenshots" folder beside
/// the application's data folder. It survives scene loads, so one in the first scene serves the whole run.
/// </summary>
public class ScreenshotTaker : Component
{
    public int supersize = 1;

    [RunState]
    public string path = string.Empty;

    protected override void OnCreated()
    {
        Object.MarkPersistent();

        // The parent of the data path, with its trailing "/", then the folder.
        var parts = Engine.DataPath.Split('/');
        var parent = string.Concat(parts.Take(parts.Length - 1).Select(p => p + "/"));
        path = parent + "Screenshots";
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    protected override void OnFrame()
    {
        if (!Engine.Input.GetKeyDown(Key.P))
        {
            return;
        }

        var stamp = Engine.Clock.LocalNow.ToString("dd-MMM-yyyy-HH_mm_ss", CultureInfo.CurrentCulture);
        Engine.Screen.RequestCapture(path + "/" + stamp + ".png", supersize);
        Engine.Log.Line("screenshot");
    }
}
