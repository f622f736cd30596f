using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>Base of a scene object that is the single instance of its class while it lives.</summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    /// <summary>The registered instance; when it is gone, the first active object of the class found in the loaded scenes, or null.</summary>
    public static T? instance
    {
        get
        {
            var current = RunSlot<T>.Get();
            if (current.Exists()) return current;
            if (Run.CurrentOrNull is null) return null;
            var found = Objects.FindObjectOfType<T>();
            RunSlot<T>.Set(found);
            return found;
        }
    }

    public virtual void Init() { }

    protected override void Awake()
    {
        if (RunSlot<T>.Get().Exists()) return;
        RunSlot<T>.Set((T)this);
        Init();
    }

    protected override void OnApplicationQuit() => RunSlot<T>.Set(null);
}
