using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>
/// The battle's actor registry, published as <see cref="API.SceneManager"/>. Its actor lists and
/// target queries belong to the battle flow and are not here yet.
/// </summary>
public sealed class SceneManager : Singleton<SceneManager>
{
    public SceneManager()
    {
        if (Run.CurrentOrNull is not null) API.SceneManager = this;
    }
}
