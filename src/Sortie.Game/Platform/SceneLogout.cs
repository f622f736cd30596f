using System.Collections;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Platform;

/// <summary>
/// The logout of the battle director as the platforms use it, until the director offers its own:
/// while the game connection is up or a player is known, closes every panel, sends the logout
/// request, changes to the login scene and forgets the chosen sector, mode and difficulty.
/// A logout asked for while a scene switch runs waits for the switch to end: the director refuses a
/// second switch, and a logout done at once would leave a logged-out player in the old scene.
/// </summary>
public sealed class SceneLogout : ISceneLogout
{
    public const uint LoginScene = 999;

    private bool _waiting;

    public void Logout()
    {
        if (ResourcesManager.isLoading && ResourcesManager.instance is { } loader)
        {
            if (_waiting) return;
            _waiting = true;
            DebugLog.Info("SceneLogout: a scene switch is running; the logout follows when it ends");
            loader.StartRoutine(AfterTheSwitch());
            return;
        }
        LogoutNow();
    }

    private IEnumerator AfterTheSwitch()
    {
        while (ResourcesManager.isLoading) yield return null;
        _waiting = false;
        LogoutNow();
    }

    private static void LogoutNow()
    {
        var net = NetworkManager.Instance;
        var context = Run.Current.FindService<NetContext>();
        uint playerId = context?.Player.id ?? 0;
        if (!net.isConnect && playerId == 0) return;
        UIManager.Instance.CloseAll();
        Module_1.Send_C2S_1_60(net);
        SceneControl.Instance.SceneChange(LoginScene);
        if (context is not null)
        {
            context.Model.SelectDiff = 0;
            context.Model.SelectMode = 0;
            context.Model.SelectSector = 0;
        }
    }
}
