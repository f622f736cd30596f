using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>The scene-change seam over the current run's <see cref="SceneControl"/> and <see cref="SceneChangeManager"/>.</summary>
public sealed class SceneChanges : ISceneChangeSeam
{
    public ISceneChangeSeam.ISceneControl SceneControl => Battle.SceneControl.Instance;

    public ISceneChangeSeam.ISceneChangeManager SceneChangeManager => Battle.SceneChangeManager.Instance;
}
