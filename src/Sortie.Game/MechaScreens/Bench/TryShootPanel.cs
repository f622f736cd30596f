using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The shooting bench over the main menu (F8 there, developer mode only): the player's first mecha
/// armed with any open weapon, firing at three paused dummies; the top bar's return button leaves,
/// its left button "变阵" changes the dummies' formation.
/// </summary>
public sealed class TryShootPanel : PanelBase
{
    public const uint DummyId = 1000;
    public const int DummyCount = 3;
    public const string ArrayText = "变阵";
    public const float MaskTime = 0.3f;

    /// <summary>Where the holder stands in the menu's world: the mecha just in front of the capsule's camera.</summary>
    public static readonly System.Numerics.Vector3 HolderPlace = new(0, -0.2f, -19);

    /// <summary>
    /// Where the dummies' formations are laid out in the menu's world: on the plane the fire flies
    /// in (y 0) and far enough down the mecha's line of fire that the whole row fits in the capsule
    /// camera's view, beyond the capsule and clear of the hub's side buttons.
    /// </summary>
    public static readonly System.Numerics.Vector3 DummyStagePlace = new(0, 0, 18);

    private int _currWeapon;
    private readonly List<SysWeaponData> _weaponDatas = new();
    private MechaModel? _mecha;
    private readonly List<EnemyBase> _testEnemyBase = new();
    private UILabel? _weapon;
    private GameObject? _mechaParent;
    private GameObject? _dummyStage;
    private bool _madeEnemies;
    public int arrayType;

    public MechaModel? mecha => _mecha;
    public IReadOnlyList<EnemyBase> dummies => _testEnemyBase;
    public IReadOnlyList<SysWeaponData> entries => _weaponDatas;
    public int index => _currWeapon;
    public string weaponText => _weapon?.text ?? "";

    protected override void Awake()
    {
        base.Awake();
        _weaponDatas.AddRange(DataCenter.Instance.getDicByType<SysWeaponData>()?.Values.Where(r => r.isOpen) ?? Enumerable.Empty<SysWeaponData>());
        _weapon = FindInChild<UILabel>("weapon/label");
        if (FindChild("weapon/previous") is { } previous) UIEventListener.Get(previous).onClick = _ => PreHandle();
        if (FindChild("weapon/next") is { } next) UIEventListener.Get(next).onClick = _ => NextHandle();
        _mechaParent = FindChild("mechaParent");
        if (_mechaParent is not null)
        {
            // The mecha stands in the world before the menu's camera, not in the panel's space.
            _mechaParent.transform.SetParent(null, false);
            _mechaParent.transform.position = HolderPlace;
            _mechaParent.layer = LayerManager.DefaultLayer;
        }
        else DebugLog.Error("TryShootPanel: the template has no \"mechaParent\"; no mecha is made");
        base.RefreshLanguage();
    }

    public override void OpenView(bool playAnimat)
    {
        if (!BenchGate.Allows("TryShootPanel"))
        {
            HandleClose();
            return;
        }
        base.OpenView(playAnimat);
        // The mecha's fire finds the dummies through the battle's registry, as in a battle.
        BattleContext.Publish();
        var menu = MechaHooks.Current.Menu;
        menu.ShowReturn(true, BackHandle, true);
        menu.ShowLeftBtn(true, ChangeArray, ArrayText, true);
        UIManager.Instance.GetView<MaskPanel>()?.TweenToHide(MaskTime, true, null);
        if (_mecha.Exists())
        {
            _mecha!.CancelShootPoint();
            _mecha.transform.SetParent(null, false);
            Objects.Destroy(_mecha.gameObject);
        }
        _mecha = null;
        var fighter = SceneControl.Player?.fighters is { Count: > 0 } fighters ? fighters[0] : null;
        if (fighter is null) DebugLog.Warning("TryShootPanel: the player has no mecha; none is made");
        else if (_mechaParent is not null)
        {
            _mecha = FighterManager.Instance.CreateFighter<MechaModel>(fighter.fighterID, fighter.skin, null);
            _mecha.transform.SetParent(_mechaParent.transform, false);
            _mecha.transform.localPosition = TryShootPanel2.MechaPlace;
            _mecha.transform.localScale = System.Numerics.Vector3.One;
            // The menu has no board to steer on: the mecha holds where it was put.
            _mecha.targetPos = _mecha.transform.position;
        }
        if (!_madeEnemies)
        {
            _madeEnemies = true;
            for (int i = 0; i < DummyCount; i++)
            {
                if (BenchDummies.Make(DummyId, "TryShootPanel") is not { } enemy) continue;
                enemy.Pause(true);
                _dummyStage ??= new GameObject("benchDummies");
                _dummyStage.transform.position = DummyStagePlace;
                enemy.transform.SetParent(_dummyStage.transform, false);
                _testEnemyBase.Add(enemy);
            }
            ChangeArray();
        }
        RefreshWeapon();
    }

    // The holder and the dummies stand outside the panel's tree: they show while the panel does.
    protected override void OnEnable()
    {
        base.OnEnable();
        _mechaParent?.SetActive(true);
        if (_madeEnemies) BenchFormations.Apply(_testEnemyBase, arrayType, BenchFormations.Menu);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_mechaParent.Exists()) _mechaParent!.SetActive(false);
        BenchFormations.Hide(_testEnemyBase);
    }

    public void PreHandle()
    {
        if (_weaponDatas.Count == 0) return;
        _currWeapon--;
        if (_currWeapon < 0) _currWeapon += _weaponDatas.Count;
        RefreshWeapon();
    }

    public void NextHandle()
    {
        if (_weaponDatas.Count == 0) return;
        _currWeapon++;
        if (_currWeapon >= _weaponDatas.Count) _currWeapon -= _weaponDatas.Count;
        RefreshWeapon();
    }

    public void HandleChange() => RefreshWeapon();

    /// <summary>The label names the chosen weapon and the mecha is armed with it.</summary>
    public void RefreshWeapon()
    {
        if (_currWeapon >= _weaponDatas.Count) return;
        var row = _weaponDatas[_currWeapon];
        if (_weapon is not null) _weapon.text = LanguageManager.GetWord(row.name);
        _mecha?.RefreshWeapon(row, false);
    }

    /// <summary>The next formation of the dummies: a row, a column, hidden.</summary>
    public void ChangeArray() => arrayType = BenchFormations.Change(_testEnemyBase, arrayType, BenchFormations.Menu);

    /// <summary>Back to the menu: the mask fades in and out, the capsule rests, the top bar's buttons leave.</summary>
    public void BackHandle()
    {
        var menu = MechaHooks.Current.Menu;
        UIManager.Instance.GetView<MaskPanel>()?.TweenToShow(MaskTime, true, menu.SetIdle);
        UIManager.Instance.CloseView<TryShootPanel>(false, null);
        menu.ShowReturn(false, null, true);
        menu.ShowLeftBtn(false, null, "", true);
    }
}
