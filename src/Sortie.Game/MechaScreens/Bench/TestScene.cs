using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>The scene script of the engine scene "TestShoot": the shooting bench <see cref="TryShootPanel2"/>.</summary>
public sealed class TestScene : BenchBattleScene
{
    protected override string Name => "TestScene";

    protected override void OpenPanel() => UIManager.Instance.OpenView<TryShootPanel2>(false);
}
