using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The designers' monster bench of the scene "TestMonster": a steerable mecha 1 with any open
/// weapon, and the waves or the chapter groups of scene 1101 spawned around it in a chosen
/// element. Developer mode only.
/// </summary>
public sealed class TryMonsterPanel : PanelBase
{
    public const uint SceneId = 1101;
    public const uint FighterId = 1;
    public const uint FighterSkin = 0;

    private MonsterContent? _weaponContent;
    private WeaponContent? _weaponContent1;
    private UIInput? _uiInput;
    private UIInput? _uiTypeInput;
    private UIInput? _uiDiffInput;
    private GameObject? _mechaParent;
    private MechaModel? _mecha;

    public MechaModel? mecha => _mecha;
    public MonsterContent? elements => _weaponContent;
    public WeaponContent? weapons => _weaponContent1;
    public UIInput? waveInput => _uiInput;
    public UIInput? typeInput => _uiTypeInput;
    public UIInput? diffInput => _uiDiffInput;

    protected override void Awake()
    {
        base.Awake();
        _weaponContent = new MonsterContent(FindChild("element"));
        _weaponContent1 = new WeaponContent(FindChild("weapon"), HandleChange, 0);
        _uiInput = BenchInput.Seeded(FindInChild<UIInput>("wave"));
        _uiTypeInput = BenchInput.Seeded(FindInChild<UIInput>("type"));
        _uiDiffInput = BenchInput.Seeded(FindInChild<UIInput>("diff"));
        _mechaParent = FindChild("mechaParent");
        if (_mechaParent is not null)
        {
            // The mecha flies on the battle board among the spawned enemies, not in the panel's space.
            _mechaParent.transform.SetParent(null, false);
            _mechaParent.transform.position = TryShootPanel2.HolderPlace;
            _mechaParent.layer = LayerManager.DefaultLayer;
        }
        else DebugLog.Error("TryMonsterPanel: the template has no \"mechaParent\"; no mecha is made");
        Bind("create", CreateHandle);
        Bind("createType", CreateTypeHandle);
        Bind("clean", CleanHandle);
        base.RefreshLanguage();
    }

    private void Bind(string path, Action action)
    {
        if (FindChild(path) is { } go) UIEventListener.Get(go).onClick = _ => action();
        else DebugLog.Error($"TryMonsterPanel: the template has no \"{path}\"");
    }

    public override void OpenView(bool playAnimat)
    {
        if (!BenchGate.Allows("TryMonsterPanel"))
        {
            HandleClose();
            return;
        }
        base.OpenView(playAnimat);
        if (_mecha.Exists())
        {
            _mecha!.CancelShootPoint();
            _mecha.transform.SetParent(null, false);
            Objects.Destroy(_mecha.gameObject);
        }
        _mecha = null;
        if (_mechaParent is not null)
        {
            _mecha = FighterManager.Instance.CreateFighter<MechaModel>(FighterId, FighterSkin, null);
            _mecha.transform.SetParent(_mechaParent.transform, false);
            _mecha.transform.localPosition = TryShootPanel2.MechaPlace;
        }
        HandleChange();
    }

    // The holder stands outside the panel's tree: it shows while the panel does.
    protected override void OnEnable()
    {
        base.OnEnable();
        _mechaParent?.SetActive(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_mechaParent.Exists()) _mechaParent!.SetActive(false);
    }

    /// <summary>Arms the mecha with the chosen weapon.</summary>
    public void HandleChange()
    {
        if (_weaponContent1?.GetCurrentWeapon() is { } weapon) _mecha?.RefreshWeapon(weapon, false);
    }

    /// <summary>Plays the typed wave of scene 1101 at the typed difficulty in the chosen element.</summary>
    public void CreateHandle()
    {
        if (!BenchInput.TryWave(_uiInput?.value, out uint wave)) return;
        if (!BenchInput.TryUInt(_uiDiffInput?.value, "difficulty", out uint diff)) return;
        var director = Director();
        director.TestWaveChapterData(wave - 1, diff);
    }

    /// <summary>Plays only the chapters of the typed group at the typed wave and difficulty.</summary>
    public void CreateTypeHandle()
    {
        if (!BenchInput.TryUInt(_uiInput?.value, "wave", out uint wave)) return;
        if (!BenchInput.TryUInt(_uiTypeInput?.value, "group", out uint type)) return;
        if (!BenchInput.TryUInt(_uiDiffInput?.value, "difficulty", out uint diff)) return;
        var director = Director();
        director.TestTypeChapterData(wave, type, diff);
    }

    private SceneControl Director()
    {
        var director = SceneControl.Instance;
        director.CurrentColorType = (ColorType)(_weaponContent?.GetCurrentWeapon() ?? 1);
        director.TestInit(SceneId);
        return director;
    }

    /// <summary>Every enemy of the scene dies.</summary>
    public void CleanHandle() => SceneManager.Instance.ClearEnemy();
}
