namespace Sortie.Game.Enemies;

/// <summary>The animation a part plays when one of its shoot points fires.</summary>
public sealed class ShootAnimatData
{
    public string aniamtName = "";

    /// <summary>When not empty, the animation plays only while the animator is in this state.</summary>
    public string canPlayAniamtName = "";
}
