/*
 * Makes the current assist partner use the skill named by id in data[0], and plays a colour change
 * on its model. The skill finishes within Start; only the timer that reverses the colour outlives
 * it.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

/// <summary>15: the assist partner uses a skill; its "yanse" child turns red, then blue again.</summary>
public sealed class SkillFriendSkill : SkillLogicBase
{
    public Sortie.Framework.Animation.Animator? _animator;
    private TimeEventHandler? _back;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        if (API.CurrentPartner is not IMechaPartner partner || !partner.gameObject.Exists()) return Refuse("no assist partner to use the skill");
        var row = DataCenter.Instance.getSysVoByID<SysSkillData>((uint)Number(0));
        if (row is null) return Refuse("no partner skill row");
        partner.UseSkill(row);
        // A missing model, child or animator drops the colour change only; the partner has used
        // its skill by then.
        _animator = partner.Model?.transform.FindDeep("yanse")?.gameObject.GetComponent<Sortie.Framework.Animation.Animator>();
        _animator?.Play("lan_zhuan_hong", 0, 0f);
        // The delay is the third entry of the partner's skill row, not of this one; missing or
        // unreadable, it is 0.
        float back = row.data.Count > 2 && float.TryParse(row.data[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) ? s : 0f;
        _back = () =>
        {
            if (_animator.Exists()) _animator!.Play("hong_zhuan_lan", 0, 0f);
        };
        TimerManager.Instance.AddOnce(back, _back);
        return false;
    }
}
