using System.Collections;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>
/// The scene mode of the main menu (scene type 0): after the menu scene has loaded it attaches the
/// menu's 3D views to the children of "MainUI", one a frame; entering runs the prompts, rests the
/// capsule and opens the top bar; leaving closes the bar and stops the music.
/// </summary>
public sealed class MainUIScene : SceneChangeBase
{
    public const string MenuMusic = "Music/BMG/ms_mainui_1";

    /// <summary>What the scene mode needs of the menu screens, which live above the battle folder.</summary>
    public interface IMenus
    {
        /// <summary>The classes of the menu's 3D views, attached in this order to the children of "MainUI" named like them.</summary>
        IReadOnlyList<Type> ViewTypes { get; }

        /// <summary>The prompts, the capsule's resting view and the top bar.</summary>
        void EnterMenu();

        void LeaveMenu();
    }

    private readonly IMenus _menus;
    private bool _enteredOnce;

    public MainUIScene(IMenus menus) => _menus = menus;

    /// <summary>
    /// The scene-mode list makes its handlers by type: this one takes the run's menu seam, which
    /// the menu screens implement, and becomes the menu's object set-up.
    /// </summary>
    public MainUIScene() : this(ClientSeams.Current.Menus as IMenus ?? new NoMenus())
    {
        ResourcesManager.InitMainGo = InitMainGo;
    }

    /// <summary>A menu seam without the menu screens (a test's): nothing to attach or open.</summary>
    private sealed class NoMenus : IMenus
    {
        public IReadOnlyList<Type> ViewTypes => [];
        public void EnterMenu() => DebugLog.Warning("MainUIScene: the run's menu seam has no menu screens");
        public void LeaveMenu() { }
    }

    /// <summary>Adds the menu's scene mode to the run's handlers once and makes it the menu's object set-up.</summary>
    public static MainUIScene Register(IMenus menus)
    {
        var list = SceneChangeManager.Instance._list;
        if (list.OfType<MainUIScene>().FirstOrDefault() is { } existing) return existing;
        var scene = new MainUIScene(menus);
        list.Add(scene);
        ResourcesManager.InitMainGo = scene.InitMainGo;
        return scene;
    }

    public override bool IsSceneMatched(SysSceneData mapVo) => mapVo.type == 0;

    public override void EnterScene(SysSceneData mapVo)
    {
        _menus.EnterMenu();
        if (!_enteredOnce)
        {
            _enteredOnce = true;
            // The floating record button opens on the run's first menu entry (when its switch is on and the device shows it).
            ClientSeams.Current.Inventory.ReplayKitBtnPanel.Open();
        }
        SoundManager.Instance.PlaySceneAudio(MenuMusic, true);
    }

    public override void LeaveScene(SysSceneData mapVo)
    {
        _menus.LeaveMenu();
        SoundManager.Instance.StopBMG();
    }

    /// <summary>Attaches each view after a frame end, switching its object on once so that it sets itself up, then off.</summary>
    public IEnumerator InitMainGo()
    {
        var root = GameObject.Find("MainUI");
        if (root is null)
        {
            DebugLog.Error("MainUIScene: the menu scene has no \"MainUI\"; the menu has no 3D views");
            yield break;
        }
        foreach (var type in _menus.ViewTypes)
        {
            yield return WaitForEndOfFrame.Instance;
            var child = root.transform.Find(type.Name)?.gameObject;
            if (child is null)
            {
                DebugLog.Error($"MainUIScene: \"MainUI\" has no child \"{type.Name}\"");
                continue;
            }
            if (child.GetComponent(type) is null)
            {
                child.SetActive(false);
                child.AddComponent(type);
            }
            child.SetActive(true);
            child.SetActive(false);
        }
    }
}
