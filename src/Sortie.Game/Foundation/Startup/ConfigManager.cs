namespace Sortie.Game.Foundation;

/// <summary>The run-mode flags. They are set in code: the publisher's platform on, test mode off.</summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    public const string URL = "Config/config";

    public bool isDebug;
    public bool isTolvarin;
    public bool isInit;

    public void InitData()
    {
        if (isInit) return;
        isTolvarin = true;
        isInit = true;
    }
}
