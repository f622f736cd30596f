using Sortie.Data.Records;

namespace Sortie.Game.Battle;

/// <summary>A scene-mode handler: entered and left with the scenes whose row it matches.</summary>
public abstract class SceneChangeBase
{
    public virtual bool IsSceneMatched(SysSceneData mapVo) => false;

    public virtual void EnterScene(SysSceneData mapVo) { }

    public virtual void LeaveScene(SysSceneData mapVo) { }
}
