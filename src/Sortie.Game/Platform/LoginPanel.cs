using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;

namespace Sortie.Game.Platform;

/// <summary>
/// The login screen as far as start-up needs it: it shows the client version and the chosen
/// server. Logging in (connection, version check, login request) belongs to the login screens.
/// </summary>
public sealed class LoginPanel : PanelBase
{
    private UILabel? _version;
    private UILabel? _server;
    private bool _isLogining;

    public bool isLogining => _isLogining;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _version = FindInChild<UILabel>("version");
        _server = FindInChild<UILabel>("server");
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_version is not null) _version.text = Main.VERSION;
        ShowServer();
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        ShowServer();
    }

    /// <summary>Clears the logging-in flag.</summary>
    public void Clear() => _isLogining = false;

    /// <summary>The stored server of the last login when it is still listed, else the first open one, else the first.</summary>
    public static ServerVo? ChosenServer()
    {
        var servers = ServerManager.Instance.list;
        if (servers.Count == 0) return null;
        string stored = Settings.GetString("server", "");
        foreach (var s in servers) if (s.name == stored) return s;
        foreach (var s in servers) if (s.status != ServerManager.StatusClosed) return s;
        return servers[0];
    }

    private void ShowServer()
    {
        var chosen = ServerManager.Instance.currServer ?? ChosenServer();
        if (chosen is not null && ServerManager.Instance.currServer is null) ServerManager.Instance.SetCurrent(chosen);
        // Server names come from the file host: shown as text, never as markup.
        if (_server is not null) _server.text = chosen is null ? "" : UILabel.EscapeMarkup(chosen.name);
    }
}
