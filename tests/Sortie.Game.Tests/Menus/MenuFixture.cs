using Xunit;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Menus;

/// <summary>Scene changes asked of the flow, recorded instead of loading anything.</summary>
internal sealed class RecordedScenes : ISceneChangeSeam, ISceneChangeSeam.ISceneControl, ISceneChangeSeam.ISceneChangeManager
{
    public List<uint> Changes { get; } = new();
    public ISceneChangeSeam.ISceneControl SceneControl => this;
    public ISceneChangeSeam.ISceneChangeManager SceneChangeManager => this;
    public void SceneChange(uint sceneID) => Changes.Add(sceneID);
    public bool IsFight() => false;
    public bool IsMain() => true;
    public void EnterScene(uint sceneID) { }
}

/// <summary>
/// A headless client run with the built content, the UI root, a player record over a fake link,
/// and the menu scene "mainui" loaded with its views attached as the menu's scene mode attaches them.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    private readonly UiFixture _ui;

    public MenuFixture(bool loadScene = true)
    {
        _ui = new UiFixture();
        Net = NetContext.Init(Link, GameShell.Current);
        ClientSeams.Current.SceneChange = Scenes;
        var player = Net.Player;
        player.id = 7;
        player.name = "Pilot";
        player.gold = 500;
        player.stamina = 80;
        player.fighters = [new PFighter { fighterID = 1, skin = 1, status = 4, fighter_index = 1, level = 1 }];
        foreach (uint id in new uint[] { 11, 12, 13, 14, 15, 16, 21 })
            player.sectors.Add(new PSector { sectorID = id, isActive = true });
        if (!loadScene) return;
        // The UI root and the update hub live on across the scene switch, as the client's do.
        Objects.KeepAcrossScenes(_ui.root);
        Objects.KeepAcrossScenes(GameObject.Find("Main")!);
        Assert.True(host.run.scenes.LoadNow("mainui"));
        var seam = new MenuSeam();
        var mode = new MainUIScene(seam);
        var setUp = mode.InitMainGo();
        while (setUp.MoveNext()) { }
        Step();
    }

    public FakeLink Link { get; } = new();
    public RecordedScenes Scenes { get; } = new();
    public NetContext Net { get; }
    public Sortie.Framework.Hosting.HeadlessHost host => _ui.host;
    public UIManager ui => UIManager.Instance;

    public void Step(float seconds = Sortie.Framework.Hosting.HeadlessHost.DefaultStep) => host.Step(seconds);

    /// <summary>Taps the panel's widget at its centre as a player would, after checking that it is on top there.</summary>
    public void Tap(PanelBase panel, string path)
    {
        Step();
        var widget = panel.FindInChild<Sortie.Framework.UI.UIWidget>(path) ?? throw new InvalidOperationException($"{panel.GetType().Name} has no widget {path}");
        var point = widget.screenRect.center;
        Assert.True(Sortie.Framework.UI.UICamera.Raycast(point) == widget.gameObject, $"{path} is not on top at its centre (found {Sortie.Framework.UI.UICamera.Raycast(point)?.name ?? "nothing"})");
        host.Tap(point);
        Step();
    }

    public void Run(float seconds) => host.RunSeconds(seconds);

    public IEnumerable<string> Errors => host.log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public T Panel<T>() where T : PanelBase => ui.FindView<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not created");

    public void Dispose() => _ui.Dispose();
}
