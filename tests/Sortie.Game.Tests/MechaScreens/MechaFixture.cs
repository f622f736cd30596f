using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.MechaScreens;

/// <summary>The menu as the hangar screens see it, recording what they ask of it.</summary>
internal sealed class FakeMechaMenu : IMechaMenu
{
    public readonly List<string> Calls = new();
    public Transform? model { get; set; }

    public void SetCecha(uint fighterID, uint skin, uint level) => Calls.Add($"SetCecha {fighterID} {skin}");
    public Transform? CapsuleModel => model;
    public void CloseDoor(bool close, float openAnimat) => Calls.Add($"CloseDoor {close}");
    public bool GetDoorClose() => true;
    public void HandleCloseAction(float openAnimat) => Calls.Add("HandleCloseAction");
    public void PlayShowAction() => Calls.Add("PlayShowAction");
    public void ShowCapsule(bool show) => Calls.Add($"ShowCapsule {show}");
    public void ShowReturn(bool show, Action? callback, bool tween) => Calls.Add($"ShowReturn {show}");
    public void ShowLeftBtn(bool show, Action? callback, string text, bool tween) => Calls.Add($"ShowLeftBtn {show}");
    public void ShowInfo(uint type) => Calls.Add($"ShowInfo {type}");
    public void ShowTopBarCoach(bool show) { }
    public bool coachMecha { get; set; }
    public bool coachStrength => false;
    public void StartCoachMecha() => Calls.Add("StartCoachMecha");
    public void CoachMechaNext(int step) => Calls.Add($"CoachMechaNext {step}");
    public void CoachMechaComplete() => Calls.Add("CoachMechaComplete");
    public void CoachStrengthComplete() { }
    public void OpenHub() => Calls.Add("OpenHub");
    public void OpenBag() => Calls.Add("OpenBag");
}

/// <summary>A UI run with the shipped templates and tables, a connection double and the fake menu.</summary>
internal sealed class MechaFixture : IDisposable
{
    public MechaFixture(int width = 576, int height = 1024)
    {
        ui = new UiFixture(width: width, height: height);
        link = new FakeLink();
        net = NetContext.Init(link, GameShell.Current);
        menu = new FakeMechaMenu();
        MechaHooks.Current.Menu = menu;
    }

    public UiFixture ui { get; }
    public FakeLink link { get; }
    public NetContext net { get; }
    public FakeMechaMenu menu { get; }
    public UIManager panels => UIManager.Instance;

    /// <summary>A fighter of the shipped roles with eight levels.</summary>
    public static PFighter Fighter(uint id, uint skin, byte status, byte slot, uint[]? levels = null, params uint[] skins) => new()
    {
        fighterID = id, skin = skin, status = status, fighter_index = slot, level = status == 4 ? 1u : 0u,
        ability = [.. levels ?? [10, 1, 0, 0, 0, 0, 0, 0]],
        skinList = (skins.Length == 0 ? [skin] : skins).Select(s => new PSkin { fighterID = id, skin = s, isOwn = status == 4 && s == skin }).ToList(),
    };

    /// <summary>The shipped sample roster: 1 leads, 2 owned, 3 catchable, 4 not owned, 5 closed.</summary>
    public void SampleRoster() => net.Player.fighters =
    [
        Fighter(1, 0, 4, 1, null, 0, 1, 2), Fighter(2, 1, 4, 0), Fighter(3, 1, 3, 0), Fighter(4, 1, 2, 0), Fighter(5, 1, 1, 0),
    ];

    public T Open<T>() where T : PanelBase
    {
        panels.OpenView<T>(true);
        return panels.FindView<T>()!;
    }

    public IEnumerable<T> Sent<T>() => link.Sent.OfType<T>();

    public void Deliver(IProtocolMessage message) => link.Deliver(message);

    public void Run(float seconds) => ui.host.RunSeconds(seconds);

    public void Dispose() => ui.Dispose();
}
