/*
 * Keeps a test mecha on the battle board in step with the panel's rows. Awake builds the rows,
 * wires the buttons and moves the mecha's holder out of the panel; OpenView makes the dummies on
 * the first allowed opening and then calls HandleChange. That method is the centre: it replaces
 * the mecha, arms it, sets the action and model rows from the weapon and refreshes the icon and
 * previews. Choices of action, model and skill act on the standing mecha instead. _mecha is null
 * when no holder or role row exists, so the handlers reach it through null checks.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The designers' shooting bench of the scene "TestShoot": a steerable mecha of any role row and
/// skin, armed with any open weapon in normal or rage fire, with free choice of the attack
/// animation, the weapon model and a skill, firing at four dummies; beside it the weapon's icon,
/// drop and model. Developer mode only.
/// </summary>
public sealed class TryShootPanel2 : PanelBase
{
    public static readonly uint[] DummyIds = [900, 901, 902, 903];
    public const float DummyScale = 0.7f;
    public static readonly Vector3 MechaPlace = new(0, 0, 15);

    /// <summary>Where the bench's mecha holder stands on the board: the mecha starts at the lower edge.</summary>
    public static readonly Vector3 HolderPlace = new(0, 0, -19);

    public const string Normal = "普通";
    public const string Violent = "狂暴";

    private MechaModel? _mecha;
    private readonly List<EnemyBase> _testEnemyBase = new();
    private GameObject? _mechaParent;
    private WeaponContent? _weaponContent1;
    private IndexContent? _indexContent1;
    private WeaponModelContent? _indexContent2;
    private SkillContent? _skillContent;
    private MechaSkinContent? _mechaContent;
    private UIInput? _uiInput;
    /// <summary>
    /// Passed along whenever the mecha is armed or its action or model changes, so the fire mode
    /// outlives a rebuild.
    /// </summary>
    private bool _isViolent;
    private UILabel? _violentLabel;
    /// <summary>
    /// World position of the mecha last removed; Zero stands for none recorded, and the new mecha
    /// then stays at MechaPlace under the holder.
    /// </summary>
    private Vector3 _pos;
    private GameObject? _drop;
    private GameObject? _model;
    private UISprite? _icon;
    private bool _madeEnemies;
    public int arrayType;

    public MechaModel? mecha => _mecha;
    public IReadOnlyList<EnemyBase> dummies => _testEnemyBase;
    public GameObject? mechaParent => _mechaParent;
    public WeaponContent? weapons => _weaponContent1;
    public IndexContent? actions => _indexContent1;
    public WeaponModelContent? models => _indexContent2;
    public SkillContent? skills => _skillContent;
    public MechaSkinContent? mechas => _mechaContent;
    public UIInput? input => _uiInput;
    public bool isViolent => _isViolent;
    public string violentText => _violentLabel?.text ?? "";
    public string iconName => _icon?.spriteName ?? "";
    public GameObject? dropPreview => _drop;
    public GameObject? modelPreview => _model;

    protected override void Awake()
    {
        base.Awake();
        _mechaParent = FindChild("mechaParent");
        if (_mechaParent is not null)
        {
            // The holder's mecha flies on the battle board, not in the panel's space.
            _mechaParent.transform.SetParent(null, false);
            _mechaParent.transform.position = HolderPlace;
            _mechaParent.layer = LayerManager.DefaultLayer;
        }
        else DebugLog.Error("TryShootPanel2: the template has no \"mechaParent\"; no mecha is made");
        _weaponContent1 = new WeaponContent(FindChild("weapon"), HandleChange, 0);
        _indexContent1 = new IndexContent(FindChild("action"), ChangeAction, 3, 23);
        _indexContent2 = new WeaponModelContent(FindChild("weaponModel"), ChangeModel, 4, 18);
        _skillContent = new SkillContent(FindChild("skill"), UseSkill);
        _mechaContent = new MechaSkinContent(FindChild("mecha"), FindChild("skin"), HandleChange);
        _uiInput = BenchInput.Seeded(FindInChild<UIInput>("input"));
        _violentLabel = FindInChild<UILabel>("violent/label");
        // _isViolent starts false, so the button first offers rage fire.
        if (_violentLabel is not null) _violentLabel.text = Violent;
        _icon = FindInChild<UISprite>("icon");
        _drop = null;
        _model = null;
        Bind("bind", ChangeWeapon);
        Bind("violent", ViolentHandle);
        Bind("array", ChangeArray);
        var view = gameObject.AddComponent<PanelModelCamera>();
        view.window = FindInChild<UIWidget>("preview");
        // The mask holds one bit per layer, so the preview camera draws a single layer: layer 5,
        // for example, gives 1 << 5 = 32.
        if (view.modelCamera is { } camera) camera.cullingMask = 1 << GetLayer();
        base.RefreshLanguage();
    }

    private void Bind(string path, Action action)
    {
        if (FindChild(path) is { } go) UIEventListener.Get(go).onClick = _ => action();
        else DebugLog.Error($"TryShootPanel2: the template has no \"{path}\"");
    }

    public override void OpenView(bool playAnimat)
    {
        if (!BenchGate.Allows("TryShootPanel2"))
        {
            HandleClose();
            return;
        }
        base.OpenView(playAnimat);
        if (!_madeEnemies)
        {
            // Set before the loop, so a dummy that could not be made is not tried again at the
            // next opening.
            _madeEnemies = true;
            foreach (uint id in DummyIds)
                if (BenchDummies.Make(id, "TryShootPanel2") is { } enemy) _testEnemyBase.Add(enemy);
            // Lays the new dummies out for the first time; this also moves arrayType on from its
            // starting value.
            ChangeArray();
        }
        HandleChange();
    }

    // The holder and the dummies stand outside the panel's tree: they show while the panel does.
    protected override void OnEnable()
    {
        base.OnEnable();
        _mechaParent?.SetActive(true);
        // Before the first opening there are no dummies to place. Later this restores the
        // formation arrayType names without stepping to the next one.
        if (_madeEnemies) BenchFormations.Apply(_testEnemyBase, arrayType, BenchFormations.Scene);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_mechaParent.Exists()) _mechaParent!.SetActive(false);
        BenchFormations.Hide(_testEnemyBase);
    }

    protected override void Update()
    {
        base.Update();
        // Same action as the skill row's use button; the isOpen test keeps the key from firing
        // while the panel is closed.
        if (isOpen && Input.GetKeyDown(KeyCode.F2)) UseSkill();
    }

    /// <summary>The next formation of the dummies: a column, a row, hidden.</summary>
    public void ChangeArray() => arrayType = BenchFormations.Change(_testEnemyBase, arrayType, BenchFormations.Scene);

    /// <summary>Rebuilds the mecha where the last one stood and arms it; refreshes the icon and the previews.</summary>
    public void HandleChange()
    {
        if (_mecha.Exists())
        {
            // Read before the detach, because SetParent with false keeps the local position: under
            // an unturned, unscaled holder at z -19, a mecha at local z 15 stands at world z -4,
            // but would read 15 once detached.
            _pos = _mecha!.transform.position;
            _mecha.CancelShootPoint();
            _mecha.transform.SetParent(null, false);
            Objects.Destroy(_mecha.gameObject);
        }
        // Cleared before InitMecha, which may return without making one; the calls below then skip
        // the mecha instead of using the destroyed one.
        _mecha = null;
        InitMecha();
        if (_mecha is not null && _pos != Vector3.Zero)
        {
            _mecha.transform.position = _pos;
            // The steering target moves along with the position, otherwise the mecha would leave
            // the restored place for its former target.
            _mecha.targetPos = _pos;
        }
        var weapon = _weaponContent1?.GetCurrentWeapon();
        // Without a weapon the new mecha stays unarmed, and the icon and previews keep what they
        // showed.
        if (weapon is null) return;
        _mecha?.RefreshWeapon(weapon, _isViolent);
        // Both rows are set to the weapon's own action and model, so a free choice made in them
        // lasts only until the next rebuild.
        _indexContent1?.SetIndex(weapon.action_index);
        _indexContent2?.SetIndex(weapon);
        if (_icon is not null)
            _icon.spriteName = weapon.skin != 0 ? HandbookDetailView.IconName(weapon.icon, (int)weapon.skin) : HandbookDetailView.IconName(weapon.icon);
        ShowDrop(weapon);
        ShowModel(weapon);
    }

    private void InitMecha()
    {
        if (_mechaParent is null) return;
        if (_mechaContent?.Current() is not { } role)
        {
            DebugLog.Warning("TryShootPanel2: the role table has no row for the chosen mecha; no mecha is made");
            return;
        }
        var made = FighterManager.Instance.CreateFighter<MechaModel>(role.id, role.skinID, null);
        made.transform.SetParent(_mechaParent.transform, false);
        made.transform.localPosition = MechaPlace;
        _mecha = made;
    }

    private void ShowDrop(SysWeaponData weapon)
    {
        // The old preview goes first, so the early return below leaves the place empty rather than
        // showing the previous weapon's drop.
        DestroyPreview(ref _drop);
        var row = weapon.drop != 0 ? DataCenter.Instance.getSysVoByID<SysDropData>(weapon.drop, false) : null;
        if (row is null)
        {
            DebugLog.Warning($"TryShootPanel2: weapon {weapon.unikey} has no drop row ({weapon.drop}); no drop is shown");
            return;
        }
        // The last argument is the hundreds digit of the drop id, by integer division from left to
        // right: 12345 % 1000 is 345, and 345 / 100 is 3.
        string? path = BenchText.Format(row.resourcesID, "drop of weapon " + weapon.unikey, weapon.icon, row.id % 1000 / 100);
        _drop = Preview(path, "drop");
    }

    private void ShowModel(SysWeaponData weapon)
    {
        DestroyPreview(ref _model);
        if (weapon.fight_resource.Count == 0)
        {
            DebugLog.Warning($"TryShootPanel2: weapon {weapon.unikey} has no fight model; none is shown");
            return;
        }
        string what = "model of weapon " + weapon.unikey;
        // A skin of 0 means none, so the pattern gets the icon alone; otherwise the skin follows
        // as {1}. The icon name in HandleChange makes the same distinction.
        string? path = weapon.skin != 0
            ? BenchText.Format(weapon.fight_resource[0], what, weapon.icon, weapon.skin)
            : BenchText.Format(weapon.fight_resource[0], what, weapon.icon);
        _model = Preview(path, "model");
    }

    private GameObject? Preview(string? path, string holder)
    {
        // A null path or a missing holder ends without a log line here; only a path that loads no
        // model is reported.
        if (path is null || FindChild(holder) is not { } parent) return null;
        if (ResourcesManager.GetRes(path) is not GameObject template)
        {
            DebugLog.Warning($"TryShootPanel2: the preview \"{path}\" does not exist; none is shown");
            return null;
        }
        var go = Objects.Instantiate(template, parent.transform);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        // Position, rotation and scale are all reset, so the holder alone decides how the preview
        // stands, whatever pose the template was saved with.
        go.transform.localScale = Vector3.One;
        Utility.SetObjectLayer(go, gameObject.layer);
        return go;
    }

    /// <summary>
    /// Takes the field by ref so that it is nulled together with the object; a second call then
    /// finds null and does nothing.
    /// </summary>
    private static void DestroyPreview(ref GameObject? go)
    {
        if (go is null) return;
        go.transform.SetParent(null, false);
        Objects.Destroy(go);
        go = null;
    }

    /// <summary>The weapon id typed in the input; text that is not a whole number does nothing but a log line.</summary>
    public void ChangeWeapon()
    {
        if (!BenchInput.TryUInt(_uiInput?.value, "weapon id", out uint id)) return;
        _weaponContent1?.SetWeapon(id);
        HandleChange();
    }

    public void ChangeAction()
    {
        // Changes the standing mecha without HandleChange, so it is not rebuilt and the weapon row
        // and previews stay as they are.
        if (_indexContent1 is not null) _mecha?.ChangeWeaponAction(_indexContent1.GetIndex(), _isViolent);
    }

    public void ChangeModel()
    {
        if (_indexContent2?.GetCurrentWeapon() is { } row) _mecha?.ChangeWeaponModel(row, _isViolent);
    }

    public void UseSkill()
    {
        if (_skillContent?.GetCurrentWeapon() is { } skill) _mecha?.UseSkill(skill);
    }

    /// <summary>Rage fire on or off; the button then offers the other mode.</summary>
    public void ViolentHandle()
    {
        _isViolent = !_isViolent;
        if (_violentLabel is not null) _violentLabel.text = _isViolent ? Normal : Violent;
        // The rebuild applies the new mode: RefreshWeapon there receives the flag just flipped.
        HandleChange();
    }
}
