/*
 * Passes scene entries and exits to the handlers whose IsSceneMatched accepts the scene's row. The
 * constructor fills the list, and EnterScene and LeaveScene both go through Run, which looks the
 * row up by id and calls the matching handlers in list order. The Is methods don't use the
 * handlers: they read the type and sub type of SceneControl's current row.
 */
using Sortie.Data.Records;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>Runs the scene-mode handlers of a scene and answers which kind of scene is running.</summary>
public sealed class SceneChangeManager : Singleton<SceneChangeManager>, ISceneChangeSeam.ISceneChangeManager
{
    /// <summary>The handlers in the order they run.</summary>
    public readonly List<SceneChangeBase> _list = new();

    public SceneChangeManager()
    {
        // Each class needs a public constructor without parameters; MainUIScene's also sets
        // ResourcesManager.InitMainGo.
        foreach (var type in new[] { typeof(MainUIScene), typeof(BattleScene), typeof(AssitScene), typeof(CoachScene), typeof(LoginScene), typeof(CoachSceneSector1) })
            _list.Add((SceneChangeBase)Activator.CreateInstance(type)!);
    }

    /// <summary>The first handler of class T, or none.</summary>
    public T? GetMapChange<T>() where T : SceneChangeBase
    {
        foreach (var handler in _list)
            if (handler is T t) return t;
        return null;
    }

    public void EnterScene(uint sceneID) => Run(sceneID, static (h, row) => h.EnterScene(row));

    public void LeaveScene(uint sceneID)
    {
        // 0 means no scene has been entered yet.
        if (sceneID == 0) return;
        Run(sceneID, static (h, row) => h.LeaveScene(row));
    }

    private void Run(uint sceneID, Action<SceneChangeBase, SysSceneData> step)
    {
        var row = DataCenter.Instance.getSysVoByID<SysSceneData>(sceneID);
        if (row is null) return;
        // Runs over a copy, so a handler may change the list.
        foreach (var handler in _list.ToArray())
        {
            // A handler that throws is logged and the others still run.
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

    /// <summary>
    /// Without a current row the pattern fails and the answer is false.
    /// </summary>
    public bool IsMain() => Current is { type: 0 };

    /// <summary>
    /// Also true in assist and dodge scenes, which are sub types of type 1.
    /// </summary>
    public bool IsFight() => Current is { type: 1 };

    public bool IsCoach() => Current is { type: 2 };

    public bool IsAssist() => Current is { type: 1, sub_type: 1 };

    public bool IsDodge() => Current is { type: 1, sub_type: 3 };
}
