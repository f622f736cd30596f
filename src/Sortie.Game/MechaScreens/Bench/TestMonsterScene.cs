using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The scene script of the engine scene "TestMonster": formations, drops and the director's scene
/// objects ready as in a battle, then the monster bench <see cref="TryMonsterPanel"/>; 60 frames a second.
/// </summary>
public sealed class TestMonsterScene : BenchBattleScene
{
    protected override string Name => "TestMonsterScene";

    protected override void BeforeDirector()
    {
        ArrayDataManager.Instance.InitArrayData();
        if (SceneControl.Model is { } model) model.SelectMode = 1;
        DropManager.Instance.InitWeaponData();
        DropManager.Instance.InitMechaData();
    }

    protected override void AfterDirector()
    {
        SceneControl.Instance.InitGo();
        BattleModel.Instance.bossRatio = 1;
    }

    protected override void OpenPanel() => UIManager.Instance.OpenView<TryMonsterPanel>(false);

    protected override void Finish() => Application.targetFrameRate = 60;
}
