/*
 * Supplies the menu doubles and the UI run that the roster and strengthening tests use in place of
 * a server. MechaMenuDouble answers the whole menu interface with no effect, and FakeMechaMenu
 * overrides part of it to log calls as text. MechaFixture joins a UI run, a connection double and
 * that menu; a test fills the player's roster, opens a panel, reads the requests in Sent and plays
 * the server with Deliver. Fighter builds the records: status 4 gives level 1 and an owned current
 * skin, any other status gives level 0 and no owned skin.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.MechaScreens;

/// <summary>The menu as the mecha screens see it, doing nothing; each double records what its tests ask of it.</summary>
internal abstract class MechaMenuDouble : IMechaMenu
{
    public virtual void SetCecha(uint fighterID, uint skin, uint level) { }
    public virtual Transform? CapsuleModel => null;
    public virtual bool IsCapsuleShown() => false;
    public virtual void CloseDoor(bool close, float openAnimat) { }
    /// <summary>
    /// A fixed answer: calling CloseDoor does not alter it, in FakeMechaMenu either.
    /// </summary>
    public virtual bool GetDoorClose() => true;
    public virtual void HandleCloseAction(float openAnimat) { }
    public virtual void PlayShowAction() { }
    public virtual void SetIdle() { }
    public virtual void ShowCapsule(bool show) { }
    public virtual void ShowReturn(bool show, Action? callback, bool tween) { }
    public virtual void ShowLeftBtn(bool show, Action? callback, string text, bool tween) { }
    public virtual void ShowInfo(uint type) { }
    public virtual void ShowTopBarCoach(bool show) { }
    /// <summary>
    /// Both coaching flags stay false unless a derived double overrides them, so the screens see no
    /// coaching under way.
    /// </summary>
    public virtual bool coachMecha => false;
    public virtual bool coachStrength => false;
    public virtual void StartCoachMecha() { }
    public virtual void CoachMechaNext(int step) { }
    public virtual void CoachMechaComplete() { }
    public virtual void CoachStrengthComplete() { }
    public virtual void OpenHub() { }
    public virtual void OpenBag() { }
    /// <summary>
    /// The callbacks here are dropped, so nothing ever reports back as closed. A test that has to
    /// play the closing needs a double that keeps them, as RecordingNeighbours does.
    /// </summary>
    public virtual void CommentPanelShow(uint type, uint id, Action onClose) { }
    public virtual void SetNamePanelShow(Action closeAction, Action successAction) { }
    public virtual void CloseMechaPropertyPanel() { }
    public virtual void OpenMechaPanel() { }
}

/// <summary>The menu as the hangar screens see it, recording what they ask of it.</summary>
internal sealed class FakeMechaMenu : MechaMenuDouble
{
    /// <summary>
    /// Kept in call order. Tests compare the exact strings and their sequence, so a change of
    /// wording in an override below breaks them.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Null until a test sets it, and then handed to the screens as CapsuleModel.
    /// </summary>
    public Transform? model { get; set; }

    /// <summary>
    /// The level is left out of the text, so a test cannot tell two calls apart by it.
    /// </summary>
    public override void SetCecha(uint fighterID, uint skin, uint level) => Calls.Add($"SetCecha {fighterID} {skin}");
    public override Transform? CapsuleModel => model;
    /// <summary>
    /// A bool is written as True or False with a capital, so the entry to look for is "CloseDoor
    /// True".
    /// </summary>
    public override void CloseDoor(bool close, float openAnimat) => Calls.Add($"CloseDoor {close}");
    public override void HandleCloseAction(float openAnimat) => Calls.Add("HandleCloseAction");
    public override void PlayShowAction() => Calls.Add("PlayShowAction");
    public override void ShowCapsule(bool show) => Calls.Add($"ShowCapsule {show}");
    public override void ShowReturn(bool show, Action? callback, bool tween) => Calls.Add($"ShowReturn {show}");
    public override void ShowLeftBtn(bool show, Action? callback, string text, bool tween) => Calls.Add($"ShowLeftBtn {show}");
    public override void ShowInfo(uint type) => Calls.Add($"ShowInfo {type}");
    public override void StartCoachMecha() => Calls.Add("StartCoachMecha");
    public override void CoachMechaNext(int step) => Calls.Add($"CoachMechaNext {step}");
    public override void CoachMechaComplete() => Calls.Add("CoachMechaComplete");
    public override void OpenHub() => Calls.Add("OpenHub");
    public override void OpenBag() => Calls.Add("OpenBag");
}

/// <summary>A UI run with the shipped templates and tables, a connection double and the fake menu.</summary>
internal sealed class MechaFixture : IDisposable
{
    public MechaFixture(int width = 576, int height = 1024)
    {
        // The UI run comes first, because the lines below use GameShell.Current and
        // MechaHooks.Current. The link must exist before NetContext takes it.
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
        // No frames run here, so an opening animation has not moved yet on return. Callers that
        // measure positions call Run first.
        panels.OpenView<T>(true);
        return panels.FindView<T>()!;
    }

    /// <summary>
    /// The filter is evaluated when enumerated, so a query taken before an action also sees the
    /// requests sent after it.
    /// </summary>
    public IEnumerable<T> Sent<T>() => link.Sent.OfType<T>();

    public void Deliver(IProtocolMessage message) => link.Deliver(message);

    public void Run(float seconds) => ui.host.RunSeconds(seconds);

    public void Dispose() => ui.Dispose();
}
