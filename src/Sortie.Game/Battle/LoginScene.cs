using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Battle;

/// <summary>
/// The login scene's mode (scene 999, entered after a logout or a failed entry): the game
/// connection is closed (the server would time an idle one out), the login panel is cleared and
/// opened, and the chosen mode and sector are reset.
/// </summary>
public sealed class LoginScene : SceneChangeBase
{
    public const uint SceneId = 999;

    public override bool IsSceneMatched(SysSceneData mapVo) => mapVo.id == SceneId;

    public override void EnterScene(SysSceneData mapVo)
    {
        NetworkManager.Instance.CloseQuietly();
        var login = ClientSeams.Current.Platform.LoginPanel;
        login.ClearLogining();
        ClientSeams.Current.Platform.LoginPanel.Open();
        if (Run.Current.FindService<NetContext>() is { } context)
        {
            context.Model.SelectMode = context.Sector.IsPassSector() ? 1u : 0u;
            context.Model.SelectSectoring = 0;
            context.Model.SelectSector = 0;
        }
    }
}
