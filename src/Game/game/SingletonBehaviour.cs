using Hookblade.Platform;
using Hookblade.Platform.Scenes;

/// <summary>
/// Base of the components a scene holds exactly one of; others reach it through <see cref="Instance"/>.
/// The newest one created takes the registration.
/// </summary>
public abstract class SingletonBehaviour<T> : Component
    where T : SingletonBehaviour<T>
{
    private static readonly RunLocal<T?> registered = new();

    /// <summary>The registered instance while it is live, else none; no search and no failure.</summary>
    public static T? instance => registered.Value.IsAlive() ? registered.Value : null;

    public static T Instance => GetInstance();

    /// <summary>The registered instance, searched for on demand.</summary>
    /// <exception cref="InvalidOperationException">No active instance exists.</exception>
    public static T GetInstance()
    {
        if (!registered.Value.IsAlive())
        {
            registered.Value = Engine.Current.Scenes.FindActive<T>();
            if (!registered.Value.IsAlive())
            {
                throw new InvalidOperationException("There is no " + typeof(T).FullName + "!");
            }
        }

        return registered.Value!;
    }

    public static bool HasInstance()
    {
        if (registered.Value.IsAlive())
        {
            return true;
        }

        registered.Value = Engine.Current.Scenes.FindActive<T>();
        return registered.Value.IsAlive();
    }

    protected override void OnCreated()
    {
        if (registered.Value.IsAlive() && !ReferenceEquals(registered.Value, this))
        {
            Engine.Log.Error("There are two instances of " + typeof(T).FullName + "!");
        }

        registered.Value = (T)this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(registered.Value, this))
        {
            registered.Value = null;
        }
    }
}
