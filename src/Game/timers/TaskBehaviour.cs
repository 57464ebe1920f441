using Hookblade.Platform;
using Hookblade.Platform.Scenes;

namespace Zavel.Timers;

/// <summary>
/// The shared host that the sequencers' routines run on. It lives in the scene that was active when it
/// was first needed, so its routines end with that scene.
/// </summary>
public class TaskBehaviour : Component
{
    private static readonly RunLocal<TaskBehaviour?> instance = new();

    public static TaskBehaviour Instance
    {
        get
        {
            if (!instance.Value.IsAlive())
            {
                Instantiate();
            }

            return instance.Value!;
        }
    }

    public static void Instantiate() => instance.Value = new SceneObject("TaskHost").AddComponent<TaskBehaviour>();
}
