/*
 * Shows one role model at a time and rebuilds it whole when the role, the weapon or the effect
 * toggle changes. OpenView and the role row go through HandleMechaChange, which first lets the
 * weapon row follow the role; the weapon row and the toggle go straight to HandleChange.
 * HandleChange removes the model held in _mecha and stores what CreateMecha returns, which is null
 * when the holder or the model resource is missing. Awake has to run first, since it finds the
 * holder and builds the rows the handlers read.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The designers' mecha bench: any role row's model armed with any weapon's pieces, full effects on
/// or off, turned by dragging. Opened by the mecha test scene; developer mode only.
/// </summary>
public sealed class TryMechaPanel : PanelBase
{
    public static readonly Vector3 MechaPlace = new(0, 0.42f, -0.16f);
    public const string MechaHolderPath = "MainUI/Capsule/mecha";

    private GameObject? _mechaParent;
    private MechaContent? _skillContent;
    private WeaponMechaContent? _weaponContent;
    private UISpin? _spin;
    private UIToggle? _effect;
    private UIInput? _uiInput;
    private GameObject? _mecha;
    private readonly List<EnemyBase> _testEnemyBase = new();
    public int arrayType;

    public GameObject? mecha => _mecha;
    public MechaContent? mechas => _skillContent;
    public WeaponMechaContent? weapons => _weaponContent;
    public UIToggle? effect => _effect;
    public UIInput? input => _uiInput;
    public UISpin? spin => _spin;

    protected override void Awake()
    {
        base.Awake();
        _mechaParent = GameObject.Find(MechaHolderPath);
        if (_mechaParent is null) DebugLog.Error($"TryMechaPanel: the scene has no \"{MechaHolderPath}\"; no model is shown");
        _skillContent = new MechaContent(FindChild("mecha"), HandleMechaChange);
        _weaponContent = new WeaponMechaContent(FindChild("weapon"), HandleChange);
        _effect = FindInChild<UIToggle>("effect");
        if (_effect is not null) _effect.onChange = _ => ChangeToggle();
        _uiInput = FindInChild<UIInput>("input");
        // Runs the weapon choice again for the role shown, which replaces a weapon picked by hand
        // in the weapon row.
        Bind("cover", () => HandleMechaChange());
        Bind("turn", TurnMacha);
        Bind("array", ChangeArray);
        _spin = UISpin.Create(FindChild("drag"), null);
        if (_spin is not null) _spin.speed = 1f;
        base.RefreshLanguage();
    }

    private void Bind(string path, Action action)
    {
        if (FindChild(path) is { } go) UIEventListener.Get(go).onClick = _ => action();
        else DebugLog.Error($"TryMechaPanel: the template has no \"{path}\"");
    }

    public override void OpenView(bool playAnimat)
    {
        if (!BenchGate.Allows("TryMechaPanel"))
        {
            // Leaving before base.OpenView means a refused panel never builds a model.
            HandleClose();
            return;
        }
        base.OpenView(playAnimat);
        HandleMechaChange();
    }

    /// <summary>The weapon follows the mecha's first enhance weapon, then the model is rebuilt.</summary>
    public void HandleMechaChange()
    {
        if (_skillContent?.GetCurrentWeapon() is { } role) _weaponContent?.CoverWeapon(role);
        HandleChange();
    }

    public void ChangeToggle() => HandleChange();

    /// <summary>The role id typed in the input; text that is not a number does nothing but a log line.</summary>
    public void TurnMacha()
    {
        if (!BenchInput.TryInt(_uiInput?.value, "role id", out int id)) return;
        if (id < 0)
        {
            DebugLog.Warning($"bench: role id {id} is below 0; nothing done");
            return;
        }
        // The cast relies on the sign check above: unchecked, -1 would turn into the id
        // 4294967295.
        _skillContent?.TurnMecha((uint)id);
        HandleChange();
    }

    /// <summary>The next formation of the test enemies; this panel makes none, so only the number moves.</summary>
    public void ChangeArray() => arrayType = BenchFormations.Change(_testEnemyBase, arrayType, BenchFormations.Menu);

    public void HandleChange()
    {
        if (_mecha is not null)
        {
            // Detached before it is destroyed, so the old model is no longer under the holder when
            // CreateMecha adds the new one.
            _mecha.transform.SetParent(null, false);
            Objects.Destroy(_mecha);
            _mecha = null;
        }
        var role = _skillContent?.GetCurrentWeapon();
        if (role is null) return;
        // A missing toggle counts as effects off, and without a weapon the model is built bare.
        _mecha = CreateMecha(role, _effect?.value ?? false, _weaponContent?.GetCurrentWeapon());
    }

    /// <summary>The role's model under the holder, armed with the weapon's pieces ({1} = the weapon's icon).</summary>
    public GameObject? CreateMecha(SysRoleData role, bool fullEffect, SysWeaponData? weapon)
    {
        if (_mechaParent is null) return null;
        if (ResourcesManager.GetRes(role.resourceID) is not GameObject template)
        {
            DebugLog.Warning($"TryMechaPanel: role {role.unikey} names the missing model \"{role.resourceID}\"");
            return null;
        }
        var model = Objects.Instantiate(template, _mechaParent.transform);
        model.name = template.name;
        if (weapon is not null)
        {
            for (int i = 0; i < weapon.resource.Count; i++)
            {
                // {0} takes the role's property_string, so the same weapon can name a different
                // piece for each role: "p_{0}_{1}" with "x" and 7 gives "p_x_7".
                string path = string.Format(CultureInfo.InvariantCulture, weapon.resource[i], role.property_string, weapon.icon);
                // resource and wear_url run in parallel: piece i hangs on the transform named by
                // wear_url[i]. With 3 resources and 2 wear points, i = 2 stops at the length check
                // before wear_url[2] is read, and only that piece is skipped.
                if (i >= weapon.wear_url.Count || model.transform.FindDeep(weapon.wear_url[i]) is not { } point)
                {
                    DebugLog.Warning($"TryMechaPanel: role {role.unikey} has no wear point for piece {i} of weapon {weapon.unikey}");
                    continue;
                }
                if (ResourcesManager.GetRes(path) is not GameObject piece)
                {
                    DebugLog.Warning($"TryMechaPanel: weapon {weapon.unikey} names the missing piece \"{path}\"");
                    continue;
                }
                var made = Objects.Instantiate(piece, point);
                made.transform.localPosition = Vector3.Zero;
                made.transform.localRotation = Quaternion.Identity;
            }
        }
        model.transform.localPosition = MechaPlace;
        model.transform.localRotation = Quaternion.Identity;
        // Runs after the pieces are mounted, so "fulleffect" objects inside them are switched too;
        // passing true also reaches those that are inactive, which could not be turned on
        // otherwise.
        foreach (var t in model.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name == "fulleffect") t.gameObject.SetActive(fullEffect);
        if (model.GetComponentInChildren<Animator>(true) is { } animator && !string.IsNullOrEmpty(role.show_action)) animator.Play(role.show_action, 0, 0f);
        // Each rebuild makes a new object, so the drag control has to be pointed at it or it would
        // keep the model just destroyed.
        if (_spin is not null) _spin.targetObj = model;
        return model;
    }
}
