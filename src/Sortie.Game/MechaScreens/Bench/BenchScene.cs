using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>What a bench scene needs before its panel opens: the update hub, the timers, a UI root laid out as the client's, words, and a connection that sends nothing.</summary>
public static class BenchScene
{
    public static void Prepare(GameObject host)
    {
        if (host.GetComponent<Engine>() is null) host.AddComponent<Engine>();
        TimerManager.Instance.Init();
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        var layer = Child(root, "Layer");
        Child(Child(layer, "LowLayerContainer"), "BloodParent");
        Child(layer, "NormalLayerContainer");
        Child(Child(layer, "TopLayerContainer"), "MsgPanel");
        Child(Child(root, "Camera"), "LowLayerCamera");
        API.UIRoot = root;
        API.font = ResourcesManager.GetRes("Font/Lucida Grande") as Font;
        LayerManager.Instance.Init(root);
        UISystem.Current.clickSoundHandler = (_, sound) => SoundManager.Instance.PlayEffectAudio(sound);
        int language = Math.Clamp(Settings.GetInt("Language", 2), 0, 4);
        LanguageManager.SetUp(((LanguageType)language).ToString());
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
