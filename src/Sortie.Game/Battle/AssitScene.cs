namespace Sortie.Game.Battle;

/// <summary>The assist battle's handler: it never matches.</summary>
public sealed class AssitScene : SceneChangeBase
{
}
