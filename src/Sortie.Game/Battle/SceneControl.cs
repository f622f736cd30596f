using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>
/// The entry of every scene change and the holder of the current scene row. The battle director's
/// own work (waves, chapters, pass and fail) belongs to the battle flow and is not here yet.
/// </summary>
public sealed class SceneControl : Singleton<SceneControl>, ISceneChangeSeam.ISceneControl
{
    public uint _currentSceneID;
    public SysSceneData? sceneData;

    public SceneControl()
    {
        if (Run.CurrentOrNull is not null) API.SceneControl = this;
    }

    /// <summary>Leaves the current scene's modes, shows the loading screen and starts the scene switch.</summary>
    public void SceneChange(uint sceneID)
    {
        if (sceneID == _currentSceneID) return;
        var row = DataCenter.Instance.getSysVoByID<SysSceneData>(sceneID);
        if (row is null)
        {
            DebugLog.Error($"SceneControl.SceneChange({sceneID}): no scene row; the scene stays");
            return;
        }
        SceneChangeManager.Instance.LeaveScene(_currentSceneID);
        _currentSceneID = sceneID;
        sceneData = row;
        var ui = UIManager.Instance;
        ui.OpenView<LoadingPanel>(true);
        ui.FindView<LoadingPanel>()?.EnterMap(row);
        var loader = ResourcesManager.instance;
        if (loader is null)
        {
            DebugLog.Error("SceneControl.SceneChange: no scene loader in this run");
            return;
        }
        loader.LoadScene(row, null);
    }
}
