using System.Collections;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>
/// An optional start-scene script that plays a film before the scene "main". This engine has no
/// film player, so the film is skipped with a log line and the scene "main" follows one frame later.
/// </summary>
public sealed class MobileMoviePlayer : Behaviour
{
    public string movieFileName = "";
    public Color backgroundColor = Color.black;
    public UILabel? messsage;
    public bool playOnStart = true;

    protected override void Start()
    {
        if (messsage is not null) messsage.enabled = false;
        if (playOnStart)
        {
            if (string.IsNullOrEmpty(movieFileName)) DebugLog.Warning("movieFileName is undefined");
            else DebugLog.Info($"MobileMoviePlayer: no film player on this platform; \"{movieFileName}\" is skipped");
        }
        StartRoutine(LoadMain());
    }

    private static IEnumerator LoadMain()
    {
        yield return null;
        Scenes.LoadAsync("main");
    }
}
