/*
 * Runs the player's team through a battle. InitData loads the line-up, InitHeroList creates the
 * first hero, and CameraAppearPlayComplete fields it through SetToFight and starts the waves
 * through CheckSelecting. SetToFight is where the current hero changes, and it also updates the
 * shared API and damage state. The HERO_DEAD event leads to HeroDead, which ends in a loss, a
 * picker or a revive offer; HeroSelectHandle and AliveFighter bring a fighter back through
 * SetToFight. Score fighters and caught mechas share one list that is kept alongside PathManager's
 * follow chain, and Clear takes the team down.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Records;

namespace Sortie.Game.Battle;

/// <summary>
/// The player's side of a battle: the line-up and who is down, the hero on the field with its
/// fly-in, death and revive, the score fighters and caught mechas that follow it in a chain, the
/// assist partner and the team's fire switch.
/// </summary>
public sealed class FighterManager : Singleton<FighterManager>, IFighterManager
{
    public bool HasFightList => fightList.Count > 0;

    public MechaAssistPartner? CreateAssistPartner(uint roleId, uint skin) => CreateFighter<MechaAssistPartner>(roleId, skin, null);

    public const uint PROTECET_BUFF = 10009;
    /// <summary>
    /// This role tells score fighters from caught mechas, since both live in _scoreFighter.
    /// </summary>
    public const uint SCORE_FIGHTER_ROLE = 301;
    public const string FlyOutEffect = "Other/out_animator";

    public MechaFriend? _friendSpace;
    public List<PFighter> fightList = new();
    /// <summary>
    /// The fighters that may be fielded, each with its dead flag. IsAllDead and the random pick go
    /// by this list, not by _fighterList, which holds only heroes already created.
    /// </summary>
    public readonly List<FighterStatusVo> _fighterStatusVos = new();
    public readonly List<IHero> _fighterList = new();
    /// <summary>
    /// Order matters: caught mechas are inserted at the head, score fighters are added at the tail,
    /// and SubtractScoreFighter takes from the head.
    /// </summary>
    public readonly List<FightActorBase> _scoreFighter = new();
    public readonly List<MechaWingPartner> _wingFighter = new();
    public readonly List<IHero> _deadList = new();
    /// <summary>
    /// Fire state saved from the hero when it dies. SetToFight gives it to a hero that has no other
    /// hero to take over from.
    /// </summary>
    public bool _canShoot = true;
    /// <summary>
    /// Where the last current hero stood, so that its replacement can head for the same place.
    /// </summary>
    public Vector3 _heroPos;
    public Vector3 _startPos = new(0, 0, -10);
    public readonly int[] partnerIDList = { 203, 204, 205, 206 };

    /// <summary>
    /// Set by CameraPlayComplete and used up by CheckSelecting, so the start of the fight runs once
    /// for each time it is set.
    /// </summary>
    public bool _isSelecting;
    /// <summary>
    /// May still refer to a hero whose object is gone; read CurrentHero, which checks for that.
    /// </summary>
    private IHero? _current;
    private bool _listening;

    private static uint SelectDiff => SceneControl.Model?.SelectDiff ?? 0;

    /// <summary>The hero on the field, or none.</summary>
    public IHero? CurrentHero => _current is { } h && h.actor.Exists() ? h : null;

    private void Listen()
    {
        // InitData can run for every battle, and a second registration could make one death run
        // HeroDead twice.
        if (_listening) return;
        _listening = true;
        CommonDispatcher.Instance.addEventListener(CommonEnum.HERO_DEAD, HeroDead);
    }

    public void InitData()
    {
        Listen();
        fightList = SceneControl.Model?.GetFightList() ?? new List<PFighter>();
    }

    public void InitFighterList()
    {
        _fighterStatusVos.Clear();
        // At difficulty 6 every owned fighter takes part. At any other only the first of the
        // line-up does, so one death there already makes IsAllDead true.
        if (SelectDiff == 6 && SceneControl.Player is { } player)
        {
            foreach (var f in player.fighters)
                if (f.status == FightEnum.STATUS_OWNED) _fighterStatusVos.Add(new FighterStatusVo { fighter = f });
        }
        else if (fightList.Count > 0) _fighterStatusVos.Add(new FighterStatusVo { fighter = fightList[0] });
    }

    public void InitHeroList()
    {
        // Needs InitData first, because outside difficulty 6 the list is built from fightList.
        InitFighterList();
        if (_fighterStatusVos.Count == 0)
        {
            DebugLog.Error("FighterManager: no fighter to field; back to the main menu");
            string text = LanguageManager.GetWord("FighterManager.nofighter");
            TweenTipsManager.Instance.ShowTips(text.Length > 0 ? text : "No mecha can fight.");
            // The status changes at once while the scene change waits 0.1 s, so code that checks
            // for a running battle stops straight away.
            SceneControl.Instance.status = SceneControl.STATUS_FAIL;
            TimerManager.Instance.AddOnce(0.1f, () => SceneControl.Instance.SceneChange(SceneChangeBase.MAIN_UI));
            return;
        }
        var hero = CreateHero(_fighterStatusVos[0].fighter);
        DamageUtil.SetCurrentFighter(hero.fighter);
        ScaleByRole(hero);
        hero.EnableControl(false);
        // The hero exists now but isn't current yet: CurrentHero stays empty until SetToFight, and
        // control stays off until CameraPlayComplete.
        _fighterList.Add(hero);
    }

    private static IHero CreateHero(PFighter fighter) =>
        BattleContext.Current.Heroes.CreateHero(fighter, GameCamera.Instance?.mechaParent?.transform);

    private static void ScaleByRole(IHero hero)
    {
        var role = SceneControl.Model?.GetRoleData(hero.fighter);
        if (role is { fight_scale: > 0 } && hero.actor.Model is { } model)
            model.transform.localScale = new Vector3(role.fight_scale, role.fight_scale, role.fight_scale);
    }

    public IHero? GetFighter(uint fightID)
    {
        // The match is on fighter id alone, so the skin a caller asks for doesn't lead to a second
        // hero for the same fighter.
        foreach (var h in _fighterList)
            if (h.fighter?.fighterID == fightID && h.actor.Exists()) return h;
        return null;
    }

    public List<IHero> GetFightList() => _fighterList;

    public FighterStatusVo? GetFighterStatusVo(uint fighterID) => _fighterStatusVos.Find(s => s.fighter.fighterID == fighterID);

    /// <summary>
    /// Also true for an empty list.
    /// </summary>
    public bool IsAllDead() => _fighterStatusVos.TrueForAll(s => s.isDead);

    public int GetDeadNum() => _fighterStatusVos.Count(s => s.isDead);

    /// <summary>Tells the HUD the fielded fighter's skills changed (<see cref="CommonEnum.SINGLE_STATUS_CHANGE"/>).</summary>
    public void RefreshSkillList() => CommonDispatcher.Instance.dispatchEvent(CommonEnum.SINGLE_STATUS_CHANGE);

    /// <summary>Fields a random fighter that is not dead (the engine's generator), with its skills loaded; false when none is left.</summary>
    public bool SendRandomAliveFigher()
    {
        var alive = _fighterStatusVos.FindAll(s => !s.isDead);
        if (alive.Count == 0)
        {
            DebugLog.Warning("FighterManager.SendRandomAliveFigher: every fighter is dead");
            return false;
        }
        var vo = alive[EngineRandom.Range(0, alive.Count)];
        // Skills are loaded before the hero is switched, the same order as in HeroSelectHandle.
        BattleContext.Current.Model.InitSkill(vo.fighter);
        ChangeHero(vo.fighter.fighterID, vo.fighter.skin);
        return true;
    }

    /// <summary>A fighter's hit points: its hero's, or its record's first ability while it has no hero.</summary>
    public float GetBlood(PFighter record)
    {
        if (GetFighter(record.fighterID) is { } hero) return hero.actor.curHP;
        return record.ability.Count > 0 ? record.ability[0] : 0f;
    }

    /// <summary>Whether a hero other than the current one is on the field: alive and active.</summary>
    public bool IsShowing(IHero hero) =>
        !ReferenceEquals(hero, CurrentHero) && hero.actor.Exists() && hero.actor.curHP > 0 && hero.actor.gameObject.activeInHierarchy;

    /// <summary>After the approach: passives, then the first hero is fielded.</summary>
    public void CameraAppearPlayComplete()
    {
        BattleContext.Current.Skills.InitPassive();
        CameraPlayComplete();
    }

    public void CameraPlayComplete()
    {
        // Has to be set before SetToFight, which then doesn't send the hero to _heroPos, and
        // before CheckSelecting, which would otherwise return at once.
        _isSelecting = true;
        SceneControl.Instance.InitColorType();
        bool fight = SceneChangeManager.Instance.IsFight();
        foreach (var h in _fighterList)
        {
            if (!h.actor.Exists()) continue;
            h.EnableControl(true);
            if (fight) h.ShowColliderEffect(true);
        }
        // On the first call there is no current hero yet, so the head of the line-up is fielded.
        var record = CurrentHero?.fighter ?? (fightList.Count > 0 ? fightList[0] : null);
        if (record is not null) SetToFight(record.fighterID, record.skin);
        CheckSelecting();
    }

    public void CheckSelecting()
    {
        if (!_isSelecting) return;
        // Cleared first, so the later calls from ChangeHero and AliveFighter do nothing until the
        // flag is set again.
        _isSelecting = false;
        if (CurrentHero is { } hero)
        {
            hero.ChangeToReady(0.8f);
            if (SceneChangeManager.Instance.IsFight()) SetShootStatus(true);
            hero.ResetLastPost();
            hero.EnableControl(true);
            // The target becomes the place where the model already is, so the hero doesn't drift
            // to an older target.
            hero.SetTargetPos((hero.actor.Model ?? hero.actor.gameObject).transform.position);
        }
        // The chain is brought to its size before it is shown, so new members are made visible
        // too.
        UpdateScoreFighter();
        SetScoreFighterVisible(true);
        // The first wave follows half a second later, but not in coach scenes or once the battle
        // is no longer being played.
        if (!SceneChangeManager.Instance.IsCoach() && SceneControl.Instance.status == SceneControl.STATUS_PLAYING)
            TimerManager.Instance.AddOnce(0.5f, SceneControl.Instance.WaveBegin);
    }

    /// <summary>
    /// Makes a fighter the current hero, reusing its existing hero or creating one. Callers that
    /// need the old position must call RecordHeroPos first, because _heroPos is read here and the
    /// current hero is replaced.
    /// </summary>
    public void SetToFight(uint fightID, uint skin)
    {
        var hero = GetFighter(fightID);
        if (hero is null)
        {
            // Without a record in the model a bare one is made. Only the low 8 bits of the skin
            // are kept, so 259 becomes 3.
            var record = SceneControl.Model?.GetFightVo(fightID) ?? new PFighter { fighterID = fightID, skin = skin & 0xFF };
            hero = CreateHero(record);
            _fighterList.Add(hero);
        }
        else hero.InitShootPoint();
        var t = hero.actor.transform;
        // After the approach the hero is freed from its parent and moves in the open field. Before
        // it, the hero sits at its parent's origin and only gets the start position as its target.
        if (GameCamera.Instance is { approachComplete: true })
        {
            var role = SceneControl.Model?.GetRoleData(hero.fighter);
            if (!string.IsNullOrEmpty(role?.change_effect)) EffectPool.Instance.GetEffect(role!.change_effect, t, false, true, false, 0);
            t.SetParent(null, true);
            t.rotation = Quaternion.Identity;
            if (!_isSelecting) hero.SetTargetPos(_heroPos);
            hero.actor.gameObject.SetActive(true);
            // _current is assigned further down, so CurrentHero is still the outgoing hero here
            // and its state can be handed on.
            if (CurrentHero is { } previous && !ReferenceEquals(previous, hero))
            {
                hero.ChangeToReady(0.2f);
                hero.ConverStatus(previous);
            }
            else hero.CanShoot(_canShoot);
        }
        else
        {
            hero.actor.gameObject.SetActive(true);
            t.localPosition = Vector3.Zero;
            hero.SetTargetPos(_startPos);
        }
        _current = hero;
        DamageUtil.SetCurrentFighter(hero.fighter);
        // Other battle code reads the hero from these two, so they must change together with
        // _current.
        API.CurrentMecha = hero.actor as IMechaHero;
        API.CurrentMechaVo = hero.actor.GetVo() as IMechaVo;
        // Difficulties 5 and 6 don't renew the protection when a hero is fielded.
        if (SelectDiff != 5 && SelectDiff != 6) BattleContext.Current.Model.SetCanProtect(true);
        ScaleByRole(hero);
        BattleContext.Current.Screens.ResetBloodTarget();
        PlayRatioEffect();
    }

    public void ChangeHero(uint voFighterId, uint voSkin)
    {
        if (CurrentHero is { } hero)
        {
            // Read before the switch, since afterwards CurrentHero is the new one. A fallen hero's
            // replacement gets the protected fly-in, while a swap from a living hero carries on
            // from its position.
            float hp = hero.actor.curHP;
            hero.actor.gameObject.SetActive(false);
            RecordHeroPos();
            SetToFight(voFighterId, voSkin);
            if (hp <= 0) ConverToFight();
        }
        else
        {
            RecordHeroPos();
            SetToFight(voFighterId, voSkin);
        }
        CheckSelecting();
    }

    public void HeroSelectHandle(FighterStatusVo vo)
    {
        BattleContext.Current.Model.InitSkill(vo.fighter);
        ChangeHero(vo.fighter.fighterID, vo.fighter.skin);
        RefreshSkillList();
        // CheckSelecting usually returns early during a fight, so the chain is matched to the new
        // fighter's skills here.
        UpdateScoreFighter();
    }

    /// <summary>The fly-in: protected, from below the field to home in 0.5 s.</summary>
    public void ConverToFight()
    {
        if (CurrentHero is not { } hero) return;
        hero.actor.AddBuff(PROTECET_BUFF, hero.actor);
        hero.EnableControl(false);
        hero.ResetLastPost();
        var t = hero.actor.transform;
        t.position = new Vector3(0, 0, -30);
        // The hero is looked up again when the timer fires, because it may have changed or gone
        // within the half second.
        TimerManager.Instance.AddOnce(0.5f, () => { if (CurrentHero is { } h) h.EnableControl(true); });
        Tweens.Move(t, _startPos, 0.5f).OnComplete(AliveComplete);
    }

    public void AliveComplete()
    {
        // Without this the hero would leave the home position for the target it had before the
        // fly-in.
        CurrentHero?.SetTargetPos(_startPos);
        BattleContext.Current.Screens.ResetBloodTarget();
    }

    public void RecordHeroPos()
    {
        // With no current hero the last known position is kept.
        if (CurrentHero is { } hero) _heroPos = hero.actor.transform.position;
    }

    public void PlayFlyOut(GameObject go)
    {
        var effect = EffectPool.Instance.GetEffect(FlyOutEffect, true, false, 0);
        if (effect?.go is not { } fx) return;
        fx.transform.position = go.transform.position;
        var mount = fx.transform.Find("mecha_c");
        if (mount is null) return;
        // The object is hung on the effect's node so that the animation carries it away; the reset
        // then clears its own offset from that node.
        go.transform.SetParent(mount, false);
        MonsterDataExtend.Reset(go.transform);
    }

    public void PlayRatioEffect()
    {
        if (CurrentHero is not { } hero) return;
        var role = SceneControl.Model?.GetRoleData(hero.fighter);
        if (role is null) return;
        // The ratio compares the role's property with the scene's current color type. Exactly 1
        // shows nothing, above 1 shows the up effects and below 1 the down ones.
        float ratio = DamageUtil.GetHeroRatio((int)role.property, (int)SceneControl.Instance.CurrentColorType);
        if (ratio == 1f) return;
        bool up = ratio > 1f;
        TweenTipsManager.Instance.ShowTips(LanguageManager.GetWord(up ? "FighterManager.up" : "FighterManager.down"));
        EffectPool.Instance.GetEffect(up ? "Effect/huoli_up" : "Effect/huoli_down", hero.actor.transform, false, true, false, 0);
        var ui = EffectPool.Instance.GetEffect(up ? "Effect/UI/ui_huoli_up" : "Effect/UI/ui_huoli_down", true, false, 0);
        if (ui?.go is { } go) LayerManager.Instance.AddToLayerContainer(go, LayerManager.NormalUILayer);
    }

    /// <summary>The hero fell: the revive offer, the picker or the loss, by difficulty.</summary>
    public void HeroDead(MyEvent? e)
    {
        var director = SceneControl.Instance;
        // Deaths reported after the battle is decided are ignored, so a win or loss isn't handled
        // again.
        if (CurrentHero is not { } hero || director.status != SceneControl.STATUS_PLAYING) return;
        _canShoot = hero.canShoot;
        var role = SceneControl.Model?.GetRoleData(hero.fighter);
        BattleDataManager.Instance.SetValue(BattleDataManager.BATTLE_EVENT_MECHA_DEAD, (int)(role?.unikey ?? 0));
        // A hero already listed as down isn't marked a second time; AliveFighter takes it off the
        // list.
        if (!_deadList.Contains(hero))
        {
            _deadList.Add(hero);
            if (hero.fighter is { } f && GetFighterStatusVo(f.fighterID) is { } status) status.isDead = true;
        }
        // Must come before PlayFlyOut, which moves the object under the effect.
        RecordHeroPos();
        PlayFlyOut(hero.actor.gameObject);
        if (hero.actor is MechaHero mecha) RemoveWingFighter(mecha);
        var go = hero.actor.gameObject;
        // The object is hidden only if the hero is still down after 2 s; one revived in the
        // meantime has hit points again and stays visible.
        TimerManager.Instance.AddOnce(2f, () => { if (go.Exists() && hero.actor.curHP <= 0) go.SetActive(false); });
        uint diff = SelectDiff;
        // While fighters remain at difficulty 6, the chain and partner go away and the picker
        // opens. That path returns early and doesn't send HERO_ALL_DEAD.
        if (diff == 6)
        {
            if (!IsAllDead())
            {
                ClearScoreFighter();
                DestroyPartner();
                TimerManager.Instance.AddOnce(2f, () =>
                {
                    if (SceneControl.Instance.status == SceneControl.STATUS_PLAYING) BattleContext.Current.Screens.OpenHeroPicker(_fighterStatusVos);
                });
                return;
            }
            director.Lose();
        }
        else
        {
            if (!IsAllDead() && diff < 3) return;
            // A revive is offered only at difficulties 0 to 2, with aliveNum above 0 and no affix
            // of type 20. At difficulty 1 with aliveNum 1 the offer appears; at 3 the battle is
            // lost whatever aliveNum is.
            if (BattleContext.Current.Model.aliveNum <= 0 || diff > 2 || AffixManager.Instance.HasType(20)) director.Lose();
            else
            {
                TimerManager.Instance.AddOnce(2f, () =>
                {
                    if (SceneControl.Instance.status != SceneControl.STATUS_PLAYING) return;
                    // Stops game time while the offer is open. The status is checked first, so a
                    // battle that ended during the 2 s isn't frozen.
                    Time.timeScale = 0;
                    BattleContext.Current.Screens.ShowReviveOffer();
                });
            }
        }
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_ALL_DEAD);
    }

    /// <summary>Hit points a revive starts from: ability 0 plus its passive, 1 at difficulties 5 and 6 or without a record.</summary>
    public static int GetAliveHp(MechaVo? vo)
    {
        var f = vo?.fighterVo;
        if (f is null || f.ability.Count == 0 || SelectDiff == 5 || SelectDiff == 6) return 1;
        return (int)(f.ability[0] + BattleContext.Current.Skills.GetPassiveValue(0));
    }

    /// <summary>The server revived a fighter: it comes back with half its hit points and flies in.</summary>
    public void AliveFighter(uint id)
    {
        var director = SceneControl.Instance;
        var status = GetFighterStatusVo(id);
        var hero = GetFighter(id);
        if (!SceneChangeManager.Instance.IsFight() || director.status != SceneControl.STATUS_PLAYING || status is null || hero is null)
        {
            DebugLog.Warning($"FighterManager.AliveFighter({id}): no fighter of this battle to revive (status {director.status}); ignored");
            return;
        }
        if (CurrentHero is { } current)
        {
            current.ClearShootPoints();
            // The current hero may be the very one being revived; SetToFight switches its object
            // on again.
            current.actor.gameObject.SetActive(false);
        }
        int a = GetAliveHp(hero.actor.GetVo() as MechaVo);
        if (a <= 0) a = 1;
        // Half is rounded down, so 101 gives 50. A value of 1 is kept, since half of it would
        // round to 0 and leave the hero dead.
        hero.actor.curHP = a < 2 ? a : (float)Math.Floor(a * 0.5);
        hero.AliveHandle();
        status.isDead = false;
        SetToFight(id, status.fighter.skin);
        var role = SceneControl.Model?.GetRoleData(hero.fighter);
        BattleDataManager.Instance.SetValue(BattleDataManager.BATTLE_EVENT_MECHA_ALIVE, (int)(role?.unikey ?? 0));
        _deadList.Remove(hero);
        // Works on CurrentHero, so it has to follow SetToFight.
        ConverToFight();
        CheckSelecting();
    }

    public void SetShootStatus(bool value)
    {
        CurrentHero?.CanShoot(value);
        // The partner and wings are switched along with the chain, so the whole team starts and
        // stops firing together.
        SetScoreFighterShoot(value);
    }

    private void SetScoreFighterShoot(bool value)
    {
        foreach (var f in _scoreFighter)
            if (f is MechaPartnerBase p && p.Exists()) p.canShoot = value;
        if (API.CurrentPartner is MechaPartnerBase partner && partner.Exists()) partner.canShoot = value;
        foreach (var w in _wingFighter)
            if (w.Exists()) w.SetCanShoot(value);
    }

    /// <summary>
    /// A new team member on an object named "SPACESHIP_dravik". Partners carry a record of their own
    /// (the low 8 bits of <paramref name="skin"/>); a given model becomes the member's model.
    /// </summary>
    public T CreateFighter<T>(uint fightID, uint skin, GameObject? model) where T : FightActorBase, new()
    {
        var go = new GameObject("SPACESHIP_dravik");
        var member = go.AddComponent<T>();
        var vo = new MechaVo { fighterVo = new PFighter { fighterID = fightID, skin = skin & 0xFF } };
        // Only partners that bring a model get one here, before SetInfo; the others leave it to
        // their own setup.
        if (model is not null) member.SetModel(model);
        member.SetInfo(vo);
        return member;
    }

    /// <summary>The role (fighter id) of a member of the chain; 0 for anything that is not a mecha.</summary>
    private static uint RoleOf(FightActorBase member) => (member as MechaBase)?.mechaVo?.fighterVo?.fighterID ?? 0;

    /// <summary>The number of score fighters (role 301) in the chain; caught mechas are not counted.</summary>
    public int GetScoreFighterLength() => _scoreFighter.Count(f => RoleOf(f) == SCORE_FIGHTER_ROLE);

    /// <summary>The assist partner (role 203), made only when there is none.</summary>
    public void CreatePartner()
    {
        if (API.CurrentPartner is MechaPartnerBase existing && existing.Exists()) return;
        API.CurrentPartner = CreateFighter<MechaAssistPartner>(203, 0, null);
    }

    public void RefreshPartner()
    {
        if (API.CurrentPartner is MechaAssistPartner partner && partner.Exists()) partner.RefreshLevel();
    }

    private static void DestroyPartner()
    {
        if (API.CurrentPartner is MechaPartnerBase partner && partner.Exists()) Objects.Destroy(partner.gameObject);
        // Cleared even when the object was already gone, so CreatePartner can make a new one.
        API.CurrentPartner = null;
    }

    /// <summary>
    /// A caught mecha drop was eaten: the mecha of the drop's [fighter id, skin] joins the head of the
    /// chain at once. It wears a copy of the drop's model, so the pooled drop keeps its own.
    /// </summary>
    public void ChangeDrop2Fighter(Drop drop)
    {
        var row = drop.Row;
        // The row must hold at least the fighter id and the skin, which are read by position
        // below.
        if (row is null || row.value.Count < 2)
        {
            DebugLog.Warning($"FighterManager.ChangeDrop2Fighter: drop {row?.id.ToString() ?? "(no row)"} names no mecha [fighter id, skin]; nothing joins");
            return;
        }
        GameObject? model = null;
        if (drop.Model is { } dropModel && dropModel.Exists())
        {
            // The copy is created under the drop's parent and given the same placement and scale,
            // so the mecha appears exactly where the drop was.
            model = Objects.Instantiate(dropModel, dropModel.transform.parent);
            model.transform.position = dropModel.transform.position;
            model.transform.rotation = dropModel.transform.rotation;
            model.transform.localScale = dropModel.transform.localScale;
        }
        var fighter = CreateFighter<MechaFighterPartner>(row.value[0], row.value[1], model);
        fighter.transform.SetParent(null, true);
        fighter.canShoot = CurrentHero?.canShoot ?? _canShoot;
        // Inserted at the head of the path and of the list alike, so that both keep the same
        // order.
        PathManager.Instance.InsertFollowItem(fighter.gameObject);
        _scoreFighter.Insert(0, fighter);
    }

    public void UpdateScoreFighter()
    {
        int target = BattleContext.Current.Model.GetSkillType3Num();
        // A negative target means the chain is left as it is.
        if (target < 0) return;
        int count = GetScoreFighterLength();
        // Missing score fighters are all added in one call, but a surplus shrinks by one member
        // per call: with a target of 3, one becomes three, while five becomes four.
        if (count < target) for (int i = count; i < target; i++) AddScoreFighter();
        else if (count > target) SubtractScoreFighter();
    }

    public void AddScoreFighter()
    {
        var fighter = BattleContext.Current.Heroes.CreateScoreFighter();
        // With nothing created, neither the list nor the battle counter changes.
        if (fighter is null) return;
        _scoreFighter.Add(fighter);
        BattleDataManager.Instance.SetValue(BattleDataManager.BATTLE_EVENT_ADD_SCORE_FIGHT, 1);
    }

    /// <summary>The first member of the chain, whatever its role, leaves it.</summary>
    public void SubtractScoreFighter()
    {
        if (_scoreFighter.Count == 0) return;
        LeaveChain(0);
    }

    /// <summary>The first caught mecha (any role but 301) leaves the chain; the hero was hit.</summary>
    public void SubcatchMechaFighter()
    {
        // FindIndex gives -1 when only score fighters are left, and then a hit costs nothing.
        int i = _scoreFighter.FindIndex(f => RoleOf(f) != SCORE_FIGHTER_ROLE);
        if (i < 0) return;
        LeaveChain(i);
    }

    public FightActorBase? GetcatchMechaFighter() => _scoreFighter.Find(f => RoleOf(f) != SCORE_FIGHTER_ROLE);

    /// <summary>
    /// The index must be valid; both callers check that first. The path gives up a place, and the
    /// member leaves the list before its exit plays, so later loops don't touch it.
    /// </summary>
    private void LeaveChain(int index)
    {
        PathManager.Instance.SubtractFollow();
        var member = _scoreFighter[index];
        _scoreFighter.RemoveAt(index);
        FlyAway(member);
        BattleDataManager.Instance.SetValue(BattleDataManager.BATTLE_EVENT_LOST_SCORE_FIGHT, 1);
    }

    private void FlyAway(FightActorBase member)
    {
        if (!member.Exists()) return;
        if (member is MechaPartnerBase p) p.canShoot = false;
        PlayFlyOut(member.gameObject);
        // The object lives on for 2 s so that the fly-out can be seen.
        Objects.Destroy(member.gameObject, 2f);
    }

    public void ClearScoreFighter()
    {
        if (_scoreFighter.Count == 0) return;
        PathManager.Instance.ClearFollow();
        // Goes backwards so that removing an entry doesn't shift those still to come.
        for (int i = _scoreFighter.Count - 1; i >= 0; i--)
        {
            var f = _scoreFighter[i];
            _scoreFighter.RemoveAt(i);
            FlyAway(f);
        }
    }

    /// <summary>Hiding empties the chain; members shown again fly in and rejoin it.</summary>
    public void SetScoreFighterVisible(bool b)
    {
        if (!b) PathManager.Instance.ClearFollow();
        foreach (var f in _scoreFighter)
        {
            if (!f.Exists()) continue;
            f.gameObject.SetActive(b);
            // Hiding cleared the follow path, so each caught mecha has to find its place in it
            // again.
            if (b && f is MechaFighterPartner partner) partner.StartCatch();
        }
        if (API.CurrentPartner is { } assist && assist.IsAlive()) assist.gameObject.SetActive(b);
    }

    public void DestoryScoreFighter()
    {
        // Destroys at once, without the fly-out and without touching the follow path, unlike
        // ClearScoreFighter.
        foreach (var f in _scoreFighter) if (f.Exists()) Objects.Destroy(f.gameObject);
        _scoreFighter.Clear();
    }

    /// <summary>Shows the friend mecha at (0, 0, −12), making it the first time.</summary>
    public void CallFriend(uint mechaID)
    {
        if (_friendSpace is null || !_friendSpace.Exists()) _friendSpace = CreateFighter<MechaFriend>(mechaID, 0, null);
        _friendSpace.Trans.position = new Vector3(0, 0, -12);
        _friendSpace.gameObject.SetActive(true);
        // The record is a throwaway used only to look up the role's scale.
        var role = SceneControl.Model?.GetRoleData(new PFighter { fighterID = mechaID });
        if (role is { fight_scale: > 0 } && _friendSpace.Model is { } model)
            model.transform.localScale = new Vector3(role.fight_scale, role.fight_scale, role.fight_scale);
    }

    public void FriendRetrun()
    {
        // Only hidden, so the next CallFriend can show the same object again.
        if (_friendSpace is not null && _friendSpace.Exists()) _friendSpace.gameObject.SetActive(false);
    }

    public void RemoveWingFighter(MechaHero hero)
    {
        // Compares by reference, so a wing belongs to one hero object and not to a fighter id.
        // Only the first match is removed.
        int i = _wingFighter.FindIndex(w => ReferenceEquals(w.owner, hero));
        if (i < 0) return;
        var wing = _wingFighter[i];
        _wingFighter.RemoveAt(i);
        if (wing.Exists()) Objects.Destroy(wing.gameObject);
    }

    /// <summary>The boss is down: the team holds fire and every hero's buffs start afresh.</summary>
    public void BossEnd()
    {
        SetShootStatus(false);
        foreach (var h in _fighterList)
            if (h.actor is MechaHero mecha && mecha.Exists()) mecha.ResetBuffCtl();
    }

    public void RefreshHeroDamage()
    {
        foreach (var h in _fighterList)
            if (h.actor is MechaHero mecha && mecha.Exists()) mecha.RefresDamage();
    }

    /// <summary>The pass: the team flies out and the score fighters leave the field.</summary>
    public void FightEnd()
    {
        PathManager.Instance.ClearFollow();
        if (CurrentHero is { } hero) PlayFlyOut(hero.actor.gameObject);
        foreach (var f in _scoreFighter)
        {
            if (!f.Exists()) continue;
            if (f is MechaPartnerBase p) p.canShoot = false;
            // Members move 45 units along z but stay in the list, so Clear can still remove them.
            Tweens.MoveBy(f.transform, new Vector3(0, 0, 45), 2f);
        }
    }

    /// <summary>
    /// Removes heroes, wings and chain. The line-up and status lists stay as they are until
    /// InitData and InitFighterList rebuild them.
    /// </summary>
    public void Clear()
    {
        foreach (var h in _fighterList) if (h.actor.Exists()) Objects.Destroy(h.actor.gameObject);
        _fighterList.Clear();
        foreach (var w in _wingFighter) if (w.Exists()) Objects.Destroy(w.gameObject);
        _wingFighter.Clear();
        _deadList.Clear();
        _current = null;
        ClearScoreFighter();
        if (API.CurrentMecha is { } m && !m.IsAlive()) API.CurrentMecha = null;
    }
}
