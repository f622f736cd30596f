/*
 * Applies talents that act in the moment they are learned. TalentModel binds the talent with SetVo
 * and then calls Excute, which looks up the row's type in a static table of actions and runs the
 * match on the current BattleModel. The actions hold no state of their own: they change the model,
 * the hero's HP, the spawn progress flags or the current partner. Several of them only alter a
 * partner that an earlier talent or the battle has already put into API.CurrentPartner.
 */
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

public sealed class TalentAtOnceEffect : TalentEffectBase
{
    public const int ADD_FULL_BLOOD = 1, CREATE_FIGHTER_PARTNER = 2, CREATE_ASSIST_PARTNER = 3, CREATE_ASSIST_MISSILE = 4,
        CREATE_ASSIST_LASER = 5, CREATE_ASSIST_FROZEN = 6, CREATE_ASSIST_SILENT = 7, CHANGE_HURT_BUFF = 8, ADD_FIGHTPARTER = 9,
        CUT_SCORE_RATIO = 10, DOUBLE_WAVE = 11, ADD_SKILL = 12, TRANSPORT_BLOOD = 13, TRANSPORT_SKILL = 14, METEOROLITE_BLOOD = 15,
        CHANGE_SHIELD_BUFF = 16, ADD_EAT_HP = 17, BULLET_SPEED_RATIO = 18, CUT_CD = 19, CUT_POWER = 20, CHANGE_SKILL1 = 21,
        CHANGE_SKILL2 = 22, ADD_VIOLENT = 23;

    /// <summary>Effect type → what it does at once, given the battle's model and the row's value.</summary>
    private static readonly Dictionary<int, Action<BattleModel, int>> _effectTypes = new()
    {
        [ADD_FULL_BLOOD] = (_, _) => AddHeroHp(4),
        [CREATE_FIGHTER_PARTNER] = (_, _) => BattleContext.Current.Fighters.CreatePartner(),
        [CREATE_ASSIST_PARTNER] = (_, _) =>
        {
            // The current partner is replaced only when one was really made; a null result leaves
            // the old one in place.
            if (BattleContext.Current.Fighters.CreateAssistPartner(202, 0) is { } made) API.CurrentPartner = made;
        },
        [CREATE_ASSIST_MISSILE] = (_, _) => { if (Partner is { } p) p.canMissile = true; },
        [CREATE_ASSIST_LASER] = (_, _) => { if (Partner is { } p) p.powerType = MechaPartnerBase.POWER_TYPE_LASER; },
        [CREATE_ASSIST_FROZEN] = (_, _) => { if (Partner is { } p) p.powerType = MechaPartnerBase.POWER_TYPE_FROZEN; },
        [CREATE_ASSIST_SILENT] = (_, _) => { if (Partner is { } p) p.powerType = MechaPartnerBase.POWER_TYPE_SILENT; },
        [CHANGE_HURT_BUFF] = (model, _) => model.hurtBuff = BattleModel.HURT_LONG_BUFF,
        [ADD_FIGHTPARTER] = (model, v) =>
        {
            // A value of 3 adds three fighters; zero or a negative value adds none.
            for (int i = 0; i < v; i++) model.AddScoreFighter(default);
        },
        [CUT_SCORE_RATIO] = (model, _) => model.CutScoreRatio(),
        [DOUBLE_WAVE] = (model, v) => model.doubleWaveList.Add((uint)v),
        [ADD_SKILL] = (model, _) =>
        {
            // The skills are added first, so that the score fighters are updated from the changed
            // model.
            model.AddAllSkill(2);
            BattleContext.Current.Fighters.UpdateScoreFighter();
        },
        // The spawn progresses own these flags; the director's battle reset clears them.
        [TRANSPORT_BLOOD] = (_, _) => CreatePorgressTransport.drop_blood = true,
        [TRANSPORT_SKILL] = (_, _) => CreatePorgressTransport.drop_skill = true,
        [METEOROLITE_BLOOD] = (_, _) => CreateProgressRandomTime.drop_blood = true,
        [CHANGE_SHIELD_BUFF] = (model, _) => model.shieldBuff = BattleModel.HURT_LONG_BUFFID,
        [ADD_EAT_HP] = (model, v) => model.extra_add_hp = (uint)Math.Max(0, v),
        [BULLET_SPEED_RATIO] = (model, _) => model.bullet_speed_ratio = 0.9f,
        [CUT_CD] = (model, _) =>
        {
            // The cut comes before the refresh, so that an assist partner recalculates with the
            // new cooldown.
            model.CutCD();
            if (API.CurrentPartner is MechaAssistPartner assist) assist.RefreshLevel();
        },
        [CUT_POWER] = (model, _) => model.CutPower(),
        [CHANGE_SKILL1] = (model, _) => model.ChangeSkill1(model.talentModel.GetRandomOtherSkill1()),
        [CHANGE_SKILL2] = (model, _) => model.ChangeSkill2(model.talentModel.GetRandomOtherSkill2()),
        [ADD_VIOLENT] = (model, _) => model.AddViolent(200),
    };

    /// <summary>
    /// Null without a partner of this class, which turns the partner effects above into no-ops.
    /// They share one powerType, so the last of laser, frozen and silent wins.
    /// </summary>
    private static MechaPartnerBase? Partner => API.CurrentPartner as MechaPartnerBase;

    public override void Excute(object? param)
    {
        // Needs SetVo first. An unbound talent, other parameters or a type without an entry do
        // nothing.
        if (talentItem?.battleVo is not BattleTypeVo vo) return;
        if (_effectTypes.TryGetValue(vo.type, out var effect)) effect(BattleModel.Instance, vo.value);
    }
}
