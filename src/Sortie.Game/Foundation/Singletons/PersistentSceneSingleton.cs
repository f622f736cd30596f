using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>Base of a scene object kept across scene changes; later copies destroy themselves.</summary>
public abstract class PersistentSceneSingleton<T> : Behaviour where T : PersistentSceneSingleton<T>
{
    /// <summary>This copy found another instance already registered.</summary>
    public bool isExist;

    public static T? instance
    {
        get => RunSlot<T>.Get() is { } t && t.Exists() ? t : null;
        set => RunSlot<T>.Set(value);
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            isExist = true;
            Objects.Destroy(gameObject);
            return;
        }
        RunSlot<T>.Set((T)this);
        Objects.KeepAcrossScenes(gameObject);
    }
}
