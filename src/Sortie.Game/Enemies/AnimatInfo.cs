namespace Sortie.Game.Enemies;

/// <summary>An animator state a bullet plays at a time after launch.</summary>
public sealed class AnimatInfo
{
    public string animatName = "";
    public float time;
}
