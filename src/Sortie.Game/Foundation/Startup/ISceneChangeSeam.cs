namespace Sortie.Game.Foundation;

/// <summary>
/// The scene flow as the foundation and the connection reach it: <c>SceneControl</c> changes
/// scenes, <c>SceneChangeManager</c> knows the kind of the current one and is told when a scene is
/// entered. Both classes live in the battle folder and implement their parts.
/// </summary>
public interface ISceneChangeSeam
{
    ISceneControl SceneControl { get; }

    ISceneChangeManager SceneChangeManager { get; }

    public interface ISceneControl
    {
        /// <summary>Leaves the current scene and loads the scene row <paramref name="sceneID"/>.</summary>
        void SceneChange(uint sceneID);
    }

    public interface ISceneChangeManager
    {
        /// <summary>The current scene is a battle (type 1).</summary>
        bool IsFight();

        /// <summary>The current scene is the main menu (type 0).</summary>
        bool IsMain();

        /// <summary>The scene row <paramref name="sceneID"/> has loaded.</summary>
        void EnterScene(uint sceneID);
    }
}
