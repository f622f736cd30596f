using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>Makes the client's components nameable in scenes and templates; the host calls it once before loading a scene.</summary>
public static class GameTypes
{
    public static void Register() => ComponentTypes.Register(typeof(GameTypes).Assembly);
}
