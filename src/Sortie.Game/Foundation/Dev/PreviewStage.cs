using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Net.Controllers;
using Sortie.Messaging;

namespace Sortie.Game.Foundation;

/// <summary>
/// What the developer preview scenes stand on: the update hub and timers, a UI root with the layer
/// containers the panel framework expects, the UI font, the stored language's words and a client
/// context on a link that only logs its requests.
/// </summary>
public static class PreviewStage
{
    /// <summary>Makes the UI root, its layers and the optional plain ground; the host gets the update hub.</summary>
    public static GameObject MakeUIRoot(GameObject host, Color? ground, bool clickSounds)
    {
        if (host.GetComponent<Engine>() is null) host.AddComponent<Engine>();
        TimerManager.Instance.Init();
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        if (ground is { } colour)
        {
            var bg = Child(root, "bg").AddComponent<UISprite>();
            bg.atlas = Resources.Load<SpriteAtlas>("UI/Atlas/ui_gongyong");
            bg.spriteName = "white";
            bg.width = 1200;
            bg.height = 2400;
            bg.color = colour;
        }
        var layer = Child(root, "Layer");
        Child(Child(layer, "LowLayerContainer"), "BloodParent");
        Child(layer, "NormalLayerContainer");
        Child(Child(layer, "TopLayerContainer"), "MsgPanel");
        Child(Child(root, "Camera"), "LowLayerCamera");
        API.UIRoot = root;
        API.font = ResourcesManager.GetRes("Font/Lucida Grande") as Font;
        LayerManager.Instance.Init(root);
        if (clickSounds) UISystem.Current.clickSoundHandler = (_, sound) => SoundManager.Instance.PlayEffectAudio(sound);
        return root;
    }

    /// <summary>The words of the stored language (English by default) and a client context whose requests are logged under <paramref name="owner"/>.</summary>
    public static NetContext MakeContext(string owner, out int language)
    {
        language = Math.Clamp(Settings.GetInt("Language", 2), 0, 4);
        LanguageManager.SetUp(((LanguageType)language).ToString());
        return NetContext.Init(new LoggingLink(owner), GameShell.Current);
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>No server: requests are logged by their module and command.</summary>
    private sealed class LoggingLink(string owner) : INetLink
    {
        public bool isConnect => true;

        public NetOutgoingMessage CreateMessage() => new();

        public void Send(NetOutgoingMessage message)
        {
            string key = message.LengthBytes >= 2 ? message.Data[0].ToString(CultureInfo.InvariantCulture) + "_" + message.Data[1].ToString(CultureInfo.InvariantCulture) : "?";
            DebugLog.Info(owner + ": request " + key + " (no server in the preview)");
        }

        public void RegisterCallback(uint code, Action<NetIncomingMessage> callback) { }

        public string GetMD5Value(uint value) => "";

        public void InitDesEncryption(string key) { }

        public void ShowNetworkDialog() { }
    }
}
