using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// What the shooting and monster test scenes share: without login they ready a UI root, the words,
/// the battle director and the battle clock, then open their bench panel. Outside developer mode
/// they do nothing but a log line.
/// </summary>
public abstract class BenchBattleScene : Behaviour
{
    /// <summary>The language of the bench's words; the stored language when not set.</summary>
    public LanguageType? LanguageType;

    /// <summary>Kept for the designers' notes; nothing reads them.</summary>
    public int SelectDifficulty;
    public int SelectSector;

    private bool _ready;
    private bool _started;

    protected abstract string Name { get; }

    protected override void Awake()
    {
        if (!BenchGate.Allows(Name)) return;
        BenchScene.Prepare(gameObject);
        _ready = true;
    }

    protected override void Start()
    {
        if (!_ready || _started || !DeveloperMode.IsOn) return;
        _started = true;
        if (LanguageType is { } language) LanguageManager.SetUp(language.ToString());
        // A context on a link that only logs: the bench talks to no server.
        if (Run.Current.FindService<NetContext>() is null) PreviewStage.MakeContext(Name, out _);
        var director = SceneControl.Instance;
        _ = SceneManager.Instance;
        var clock = MechaFightTime.Instance;
        BattleContext.Publish();
        // The battle's state takes the hits the bench's fire makes.
        _ = BattleModel.Instance;
        DataCenter.Instance.InitCurveData();
        BeforeDirector();
        director.InitData();
        AfterDirector();
        var hub = Engine.Instance;
        if (hub is not null && !hub.HasUpdate(director)) hub.addUpdate(director);
        OpenPanel();
        if (hub is not null && !hub.HasUpdate(clock)) hub.addUpdate(clock);
        Finish();
    }

    protected virtual void BeforeDirector() { }

    protected virtual void AfterDirector() { }

    protected abstract void OpenPanel();

    protected virtual void Finish() { }
}
