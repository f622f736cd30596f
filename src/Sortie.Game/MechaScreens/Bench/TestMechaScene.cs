using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The scene script of the engine scene "TestMecha": without login or menu it readies a UI root
/// and opens <see cref="TryMechaPanel"/> over the scene's "MainUI/Capsule/mecha". Outside
/// developer mode it does nothing but a log line.
/// </summary>
public sealed class TestMechaScene : Behaviour
{
    protected override void Awake()
    {
        if (!BenchGate.Allows("TestMechaScene")) return;
        BenchScene.Prepare(gameObject);
    }

    protected override void Start()
    {
        if (!DeveloperMode.IsOn) return;
        UIManager.Instance.OpenView<TryMechaPanel>(false);
    }
}
