/*
 * Equips a partner mecha from its weapon row and fires when both the shared and its private
 * shooting flags are on. SetInfo sets the group and then calls RefreshAllShoot, which clears the
 * old weapons, hangs new models and adds shoot points. Subclasses can change the weapon or the
 * anchors by overriding GetWeaponID and GetShootPoint. The order matters, since points anchor on
 * the models in _weapons.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>Base of the mechas that fly with the player's mecha.</summary>
public class MechaPartnerBase : MechaBase, IMechaPartner
{
    public const int POWER_TYPE_NORMAL = 1, POWER_TYPE_LASER = 2, POWER_TYPE_FROZEN = 3, POWER_TYPE_SILENT = 4;

    public int level { get; set; } = 1;

    /// <summary>Starts a skill on the partner's own skill runner; only the assist partner has one.</summary>
    public virtual bool UseSkill(SysSkillData skillData) => false;
    public bool canMissile;
    public int powerType = POWER_TYPE_NORMAL;
    public int powerLv;
    public int specialLv;
    public string? shootActionName;
    public bool canShoot;
    /// <summary>
    /// Second gate beside canShoot: this one belongs to the partner itself, while canShoot is
    /// copied from the hero on each refresh.
    /// </summary>
    protected bool _privateCanshoot;
    protected readonly List<GameObject> _weapons = new();

    public bool privateCanshoot => _privateCanshoot;
    public IReadOnlyList<GameObject> Weapons => _weapons;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        // Set before RefreshAllShoot, because each ShootPoint receives the group when it is
        // constructed.
        vo.groupType = GroupType.ME;
        _privateCanshoot = true;
        RefreshAllShoot();
    }

    public void RefreshAllShoot()
    {
        CancelShootPoint();
        uint key = GetWeaponID();
        var row = DataCenter.Instance.getSysVoByID<SysWeaponData>(key);
        // With no row the partner stays unarmed, as the old weapons and points are already gone.
        if (row is null) return;
        if (AttackName(row.action_index) is { } name) shootActionName = name;
        if (row.resource.Count > 0 && _model is not null)
        {
            string prop = mechaVo?.roleData?.property_string ?? "";
            string icon = row.icon.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < row.resource.Count; i++)
            {
                // Fills the path template: {0} becomes the role's property string and {1} the icon
                // number.
                string path = row.resource[i].Replace("{0}", prop, StringComparison.Ordinal).Replace("{1}", icon, StringComparison.Ordinal);
                if (ResourcesManager.GetRes(path) is not GameObject res)
                {
                    DebugLog.Warning(GetType().Name + ": no weapon model at \"" + path + "\"");
                    continue;
                }
                // Without a wear_url entry or a matching node the weapon hangs on the model root.
                var mount = i < row.wear_url.Count ? _model.transform.FindDeep(row.wear_url[i]) : null;
                var go = Objects.Instantiate(res, mount ?? _model.transform);
                MonsterDataExtend.ResetNoScale(go.transform);
                MechaHero.DeacitveEffect(go);
                _weapons.Add(go);
            }
        }
        RefreshItemWeapon(row);
        // Takes over the hero's present shooting state, so a partner refreshed in mid-fight
        // matches it; without a living hero the old value stays.
        if (API.CurrentMecha is MechaHero hero && hero.Exists()) canShoot = hero.GetCanshoot();
    }

    public void RefreshItemWeapon(SysWeaponData row)
    {
        // Read once per rebuild and fixed into each point: damage 20 with a ratio of 1.5 gives 30.
        // A later change of the power value needs another refresh to take effect.
        float ratio = BattleModel.Instance.GetPowerUpValue();
        for (int i = 0; i < row.shootpoint.Count; i++)
        {
            var sp = DataCenter.Instance.getSysVoByID<SysShootpointData>(row.shootpoint[i]);
            if (sp is null) continue;
            var anchor = GetShootPoint(row, i);
            _shootpoints.Add(new ShootPoint(anchor, sp, _vo?.groupType ?? GroupType.ME, this, sp.damage * ratio, StartDelay(sp), false, 0));
        }
    }

    public void CancelShootPoint()
    {
        DestroyWeapons(_weapons);
        foreach (var p in _shootpoints) p.Cancel();
        _shootpoints.Clear();
    }

    public void PlayAnimat(string name) => _animator?.Play(name);

    public virtual uint GetWeaponID() => DataCenter.GetDoubleKey(mechaVo?.roleData?.default_fuweapon ?? 0, 0);

    /// <summary>
    /// A non-zero index picks an anchor on the hung weapons; zero or a missing entry uses the
    /// model's "shootPoint" node, and the result is null if there is none.
    /// </summary>
    public virtual Transform? GetShootPoint(SysWeaponData weaponData, int index)
    {
        int a = index < weaponData.shootpoint_index.Count ? weaponData.shootpoint_index[index] : 0;
        if (a != 0) return Anchor(_weapons, a);
        return _model?.transform.FindDeep("shootPoint");
    }

    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        // ShootPointHandle runs only while both flags are on, and a negative result plays no
        // animation.
        if (canShoot && _privateCanshoot && ShootPointHandle() >= 0 && shootActionName is not null) PlayAnimat(shootActionName);
    }
}
