/*
 * Provides the doubles and the UI run for testing the mecha card and the handbook, which ask about
 * the scene and call neighbouring screens. BattleOrMenu answers whether a battle runs from one
 * flag, RecordingHero logs its steering switch, and RecordingNeighbours logs menu calls and keeps
 * their callbacks for the test to invoke. MechaScreenFixture installs the scene and menu doubles
 * after NetContext.Init and gives the player one mecha.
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

/// <summary>Whether a battle runs, as the card and the handbook ask it.</summary>
internal sealed class BattleOrMenu : ISceneChangeSeam, ISceneChangeSeam.ISceneControl, ISceneChangeSeam.ISceneChangeManager
{
    /// <summary>
    /// False at first, so a screen finds itself in the menu until a test sets this.
    /// </summary>
    public bool Fight { get; set; }
    /// <summary>
    /// The object is its own scene control and manager, so both routes read the same flag.
    /// </summary>
    public ISceneChangeSeam.ISceneControl SceneControl => this;
    public ISceneChangeSeam.ISceneChangeManager SceneChangeManager => this;
    public void SceneChange(uint sceneID) { }
    public bool IsFight() => Fight;
    public bool IsMain() => !Fight;
    public void EnterScene(uint sceneID) { }
}

/// <summary>The hero of a battle: records its steering switch.</summary>
internal sealed class RecordingHero : Behaviour, IMechaHero
{
    /// <summary>
    /// Holds the whole sequence, so a test can check that steering went off and came back, not just
    /// its last state.
    /// </summary>
    public List<bool> Control { get; } = new();
    public void EnableControl(bool value) => Control.Add(value);
    public void ResetTartPos(System.Numerics.Vector3 position) { }
}

/// <summary>The menu and the neighbouring screens, recorded.</summary>
internal sealed class RecordingNeighbours : MechaMenuDouble
{
    public List<string> Calls { get; } = new();
    public bool CapsuleShown { get; set; }
    /// <summary>
    /// Null until ShowReturn is called, and null again when a screen passes no callback. Invoking
    /// it plays a press of the return button.
    /// </summary>
    public Action? LastReturn { get; private set; }
    /// <summary>
    /// Shared by the comment panel and the name panel: the later call replaces the earlier
    /// callback.
    /// </summary>
    public Action? LastClose { get; private set; }
    public Action? LastSuccess { get; private set; }

    public override void ShowReturn(bool show, Action? callback, bool tween)
    {
        LastReturn = callback;
        // The tween flag is part of the text here, unlike in FakeMechaMenu, so expected strings
        // are not interchangeable.
        Calls.Add($"ShowReturn {show} {tween}");
    }

    public override bool IsCapsuleShown() => CapsuleShown;
    public override void OpenHub() => Calls.Add("OpenHub");

    public override void CommentPanelShow(uint type, uint id, Action onClose)
    {
        LastClose = onClose;
        Calls.Add($"CommentPanelShow {type} {id}");
    }

    public override void SetNamePanelShow(Action closeAction, Action successAction)
    {
        LastClose = closeAction;
        LastSuccess = successAction;
        Calls.Add("SetNamePanelShow");
    }

    public override void CloseMechaPropertyPanel() => Calls.Add("CloseMechaPropertyPanel");
    public override void OpenMechaPanel() => Calls.Add("OpenMechaPanel");
}

/// <summary>A UI run with the shipped templates and tables, the real mecha-screen seam and a connection double.</summary>
internal sealed class MechaScreenFixture : IDisposable
{
    public MechaScreenFixture()
    {
        ui = new UiFixture();
        // The link is ready at this point because property initialisers run before the constructor
        // body.
        net = NetContext.Init(link, GameShell.Current);
        ClientSeams.Current.SceneChange = scenes;
        MechaHooks.Current.Menu = neighbours;
        net.Player.name = "Ace";
        // Skin 1 is owned and worn. Skin 2 leaves isOwn at its default of false, which gives tests
        // a skin the player lacks.
        net.Player.fighters = [new PFighter { fighterID = 1, skin = 1, status = 4, level = 1, fighter_index = 1,
            skinList = [new PSkin { fighterID = 1, skin = 1, isOwn = true }, new PSkin { fighterID = 1, skin = 2 }] }];
    }

    public UiFixture ui { get; }
    public FakeLink link { get; } = new();
    public NetContext net { get; }
    public BattleOrMenu scenes { get; } = new();
    public RecordingNeighbours neighbours { get; } = new();
    public UIManager panels => UIManager.Instance;

    /// <summary>
    /// Read from the seam on each access; the cast throws if another implementation is installed
    /// there.
    /// </summary>
    public CatchMechaPanel Card => (CatchMechaPanel)ClientSeams.Current.MechaScreens.CatchMechaPanel;

    public HandbookPanel Handbook => (HandbookPanel)ClientSeams.Current.MechaScreens.HandbookPanel;

    public IEnumerable<T> Sent<T>() => link.Sent.OfType<T>();

    public void Deliver(IProtocolMessage message) => link.Deliver(message);

    public void Run(float seconds) => ui.host.RunSeconds(seconds);

    /// <summary>
    /// Matches one level exactly, so asking for warnings does not return errors.
    /// </summary>
    public IEnumerable<string> Log(LogLevel level) => ui.host.log.Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose() => ui.Dispose();
}
