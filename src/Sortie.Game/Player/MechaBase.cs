/*
 * Gives mechas on the player's side their starting values and shared helpers for weapon models,
 * shoot anchors and looping music. SetInfo stores the MechaVo, puts it in the player's group,
 * turns the model, works out hit points and finds the animator. Subclasses hang models with
 * HangWeapon, keep them in a list of their own, look up firing anchors in that list through
 * Anchor, and empty it with DestroyWeapons.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Player;

/// <summary>Common base of every mecha on the player's side.</summary>
public class MechaBase : FightActorBase
{
    public const string ANIMAT_NAME_ATTACK = "mecha_{0}_attack";

    protected Animator? _animator;
    public MechaVo? mechaVo;
    protected Vector3 _fightEuler;
    public SysWeaponData? currentWeapon;

    public Animator? animator => _animator;
    public Vector3 fightEuler => _fightEuler;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        if (vo is MechaVo m)
        {
            mechaVo = m;
            m.groupType = GroupType.ME;
        }
        _fightEuler = FightEuler(mechaVo?.roleData);
        if (_model is not null) _model.transform.eulerAngles = _fightEuler;
        // Without a fighter that has ability values, the hit points stay as the base class left
        // them.
        if (mechaVo?.fighterVo is { ability.Count: > 0 } f)
        {
            // Selected difficulties 5 and 6 ignore abilities and affixes and leave a single hit
            // point.
            if (GameInfoModel.Instance.SelectDiff is 5 or 6) curHP = maxHP = 1;
            else
            {
                // A passive of 2 and an ability of 3 with an affix of 50 make 5 × 1.5 = 7.5,
                // floored to 7 below.
                float hp = (BattleContext.Current.Skills.GetPassiveValue(AbilityType.hp) + f.ability[0])
                    * (1 + AffixManager.Instance.GetValueByType(9) / 100f);
                curHP = maxHP = MathF.Floor(hp);
            }
        }
        _animator = _model?.GetComponentInChildren<Animator>(true);
    }

    public override bool CanAttack() => true;

    public GameObject? GetModel() => _model;

    /// <summary>
    /// A row with fewer than three rotation values counts as having none, which keeps the indexing
    /// in range.
    /// </summary>
    protected static Vector3 FightEuler(SysRoleData? role) =>
        role is { fight_rotation.Count: >= 3 } r ? new Vector3(r.fight_rotation[0], r.fight_rotation[1], r.fight_rotation[2]) : Vector3.Zero;

    /// <summary>"mecha_{n}_attack", or null when the index is 0.</summary>
    public static string? AttackName(int index) =>
        index == 0 ? null : "mecha_" + index.ToString(CultureInfo.InvariantCulture) + "_attack";

    /// <summary>A weapon model of the row at position i: the fight resource formatted with the icon (and skin).</summary>
    protected GameObject? HangWeapon(SysWeaponData row, int i, bool withSkin, bool scaled)
    {
        // Null tells the caller to skip this position; it also comes back when the resource cannot
        // be loaded.
        if (_model is null || i >= row.fight_resource.Count) return null;
        string icon = row.icon.ToString(CultureInfo.InvariantCulture);
        string path = withSkin && row.skin != 0
            ? row.fight_resource[i].Replace("{0}", icon, StringComparison.Ordinal).Replace("{1}", row.skin.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : row.fight_resource[i].Replace("{0}", icon, StringComparison.Ordinal);
        var res = ResourcesManager.GetRes(path) as GameObject;
        if (res is null)
        {
            DebugLog.Warning(GetType().Name + ": no weapon model at \"" + path + "\"");
            return null;
        }
        // A position without a mount name, or a name not found in the model, hangs the weapon on
        // the model's root.
        var mount = i < row.wear_url.Count ? _model.transform.FindDeep(row.wear_url[i]) : null;
        var go = Objects.Instantiate(res, mount ?? _model.transform);
        if (scaled)
        {
            MonsterDataExtend.Reset(go.transform);
            // A scale of 0 is read as unset and becomes 1, so the weapon does not shrink to
            // nothing.
            go.transform.localScale = Vector3.One * (row.fight_scale == 0 ? 1 : row.fight_scale);
        }
        else MonsterDataExtend.ResetNoScale(go.transform);
        return go;
    }

    /// <summary>Anchor n (from 1) is the child "shootpoint" of weapon model n; 0 is the model itself.</summary>
    protected Transform? Anchor(List<GameObject> weapons, int anchor)
    {
        if (anchor == 0) return _model?.transform ?? Trans;
        // The number counts models in the list, not positions in the weapon row. A number past the
        // end, or a destroyed model, falls back to the mecha's own model.
        if (anchor - 1 < weapons.Count && weapons[anchor - 1].Exists())
            return weapons[anchor - 1].transform.FindDeep("shootpoint") ?? weapons[anchor - 1].transform;
        return _model?.transform ?? Trans;
    }

    protected static float StartDelay(SysShootpointData row) => AnalyzeConfig.GetValueByInfo(row.init_cd, 0, 1, -1);

    protected void DestroyWeapons(List<GameObject> weapons)
    {
        // Entries may have been destroyed already, so each is checked before Destroy.
        foreach (var w in weapons)
            if (w.Exists()) Objects.Destroy(w);
        weapons.Clear();
    }

    public void PlayLoop(string? music)
    {
        if (!string.IsNullOrEmpty(music)) SoundManager.Instance.PlayEffectAudio(music, true);
    }

    public void StopLoop(string? music)
    {
        if (!string.IsNullOrEmpty(music)) SoundManager.Instance.Stop(music);
    }
}
