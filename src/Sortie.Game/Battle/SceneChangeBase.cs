using Sortie.Data.Records;

namespace Sortie.Game.Battle;

/// <summary>A scene-mode handler: entered and left with the scenes whose row it matches.</summary>
public abstract class SceneChangeBase
{
    public const uint SCENE_TYPE_MAIN = 0;
    public const uint SCENE_TYPE_BATTLE = 1;
    public const uint SCENE_TYPE_COACH = 2;
    public const uint SCENE_TYPE_BATTLE_COACH = 3;
    public const uint BATTLE_SUB_TYPE_ASSIT = 1;
    public const uint BATTLE_SUB_TYPE_DODGE = 3;
    public const uint MAIN_UI = 1000;

    public virtual bool IsSceneMatched(SysSceneData mapVo) => false;

    public virtual void EnterScene(SysSceneData mapVo) { }

    public virtual void LeaveScene(SysSceneData mapVo) { }
}
