using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;

namespace Sortie.Game.MechaScreens;

/// <summary>The scene script of the engine scene "TestShoot": the shooting bench <see cref="TryShootPanel2"/>.</summary>
public sealed class TestScene : BenchBattleScene
{
    protected override string Name => "TestScene";

    protected override void OpenPanel() => UIManager.Instance.OpenView<TryShootPanel2>(false);
}
