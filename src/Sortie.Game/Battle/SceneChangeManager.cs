using Sortie.Data.Records;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>Runs the scene-mode handlers of a scene and answers which kind of scene is running.</summary>
public sealed class SceneChangeManager : Singleton<SceneChangeManager>, ISceneChangeSeam.ISceneChangeManager
{
    /// <summary>The handlers in the order they run; the battle flow adds its handlers here.</summary>
    public readonly List<SceneChangeBase> _list = new();

    public void EnterScene(uint sceneID) => Run(sceneID, static (h, row) => h.EnterScene(row));

    public void LeaveScene(uint sceneID)
    {
        if (sceneID == 0) return;
        Run(sceneID, static (h, row) => h.LeaveScene(row));
    }

    private void Run(uint sceneID, Action<SceneChangeBase, SysSceneData> step)
    {
        var row = DataCenter.Instance.getSysVoByID<SysSceneData>(sceneID);
        if (row is null) return;
        foreach (var handler in _list.ToArray())
        {
            try
            {
                if (handler.IsSceneMatched(row)) step(handler, row);
            }
            catch (Exception e)
            {
                ClassExtend.PrintStackTrace(e, handler);
            }
        }
    }

    private static SysSceneData? Current => SceneControl.Instance.sceneData;

    public bool IsMain() => Current is { type: 0 };

    public bool IsFight() => Current is { type: 1 };

    public bool IsCoach() => Current is { type: 2 };

    public bool IsAssist() => Current is { type: 1, sub_type: 1 };

    public bool IsDodge() => Current is { type: 1, sub_type: 3 };
}
