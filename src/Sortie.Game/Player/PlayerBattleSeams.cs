using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>What the battle flow reads and asks of the battle-time state of the player's side.</summary>
public interface IBattleFlowState
{
    /// <summary>Resets the state for a new battle.</summary>
    void InitData();

    /// <summary>Revives left.</summary>
    int aliveNum { get; set; }

    /// <summary>Bosses killed in this battle.</summary>
    uint kill_boss { get; set; }

    float bullet_speed_ratio { get; }

    /// <summary>The millisecond part of the clock when the state was reset.</summary>
    int random_seed { get; }

    /// <summary>Base wave groups that stand twice in a wave.</summary>
    List<uint> doubleWaveList { get; }

    /// <summary>1: slot 1 is selected, else slot 2.</summary>
    int currentWeapon { get; }

    /// <summary>Weapon ids of slot 1 and 2 (0 = empty).</summary>
    uint weapon1 { get; }
    uint weapon2 { get; }

    /// <summary>The drop id of the selected weapon's row, 0 without one.</summary>
    uint GetCurrentWeaponDrop();

    bool flyEffect { get; }

    /// <summary>Charges of the score-fighter skill; −1 when the line-up has none.</summary>
    int GetSkillType3Num();

    void ExcuteEffect(uint type, object? param);
    void SetCanShoot(List<uint> data1, string data2);
    void SetCanProtect(bool value);
    void AddAllSkill(int value);
    void InitSkill(PFighter fighter);
    bool HasTalent(uint talentId);
}

/// <summary>The player's mecha as the battle flow drives it.</summary>
public interface IHero
{
    FightActorBase actor { get; }
    PFighter? fighter { get; }
    bool canShoot { get; }
    void CanShoot(bool value);
    void EnableControl(bool value);
    void ChangeToReady(float seconds);
    void PlayAnimat(string state, float blend);
    void ShowColliderEffect(bool value);
    void AliveHandle();
    void ResetLastPost();
    void SetTargetPos(Vector3 position);
    void NormalTimeScale();
    void InitShootPoint();
    void ClearShootPoints();
}

/// <summary>Makes the player's mechas and the team members that follow them.</summary>
public interface IHeroFactory
{
    IHero CreateHero(PFighter fighter, Transform? parent);

    /// <summary>A score fighter (role 301) flying in behind the hero; null when none can be made.</summary>
    FightActorBase? CreateScoreFighter();
}

/// <summary>The drop actors: made once per pool entry, renewed at each spawn, ended when eaten or gone.</summary>
public interface IDropActors
{
    /// <summary>A new drop object (named "drop") set up with the value object.</summary>
    ActorBase Create(DropVo vo);

    /// <summary>Starts the drop at a position (a pooled drop comes back through here).</summary>
    void ReNew(ActorBase drop, Vector3 at);

    /// <summary>Ends the drop: it goes back to its pool.</summary>
    void Dead(ActorBase drop);
}

/// <summary>The battle screens the flow opens and tells: HUD, banners, results, revive, picker.</summary>
public interface IBattleScreens
{
    void OpenHud();
    void CloseHud();
    void HudShowSkill(bool value);
    void SetWave(uint wave);
    void FightBoss(bool value);
    void SetMecha(uint monsterId);
    void ClearHud();
    void ResetBloodTarget();
    void ShowWarning();
    void ShowDamage();
    void ShowEvent();
    void ShowColor();
    void OpenResults();
    void ShowReviveOffer();
    void OpenHeroPicker(List<FighterStatusVo> fighters);
    void ClosePickers();
    void ClearFollowBars();
    void ClearDropNames();
    void ShowPause();
}

/// <summary>The player-side services the battle flow reaches, one per run; stand-ins until they are built.</summary>
public static class PlayerBattleSeams
{
    private sealed class Slots
    {
        public IBattleFlowState state = new BattleFlowStateStandIn();
        public IHeroFactory heroes = new HeroFactoryStandIn();
        public IBattleScreens screens = new BattleScreensStandIn();
        public IDropActors drops = new DropActorsStandIn();
    }

    private static Slots S => Run.Current.Service<Slots>();

    public static IBattleFlowState State { get => S.state; set => S.state = value; }
    public static IHeroFactory Heroes { get => S.heroes; set => S.heroes = value; }
    public static IBattleScreens Screens { get => S.screens; set => S.screens = value; }
    public static IDropActors Drops { get => S.drops; set => S.drops = value; }
}

/// <summary>Keeps the counters the battle writes, answers neutral values and says what is not built.</summary>
public sealed class BattleFlowStateStandIn : StandInBase, IBattleFlowState
{
    private readonly List<uint> _double = new();

    public void InitData()
    {
        NotBuilt("BattleModel.InitData");
        aliveNum = 2;
        kill_boss = 0;
    }

    public int aliveNum { get; set; } = 2;
    public uint kill_boss { get; set; }
    public float bullet_speed_ratio => 1f;
    public int random_seed => 0;
    public List<uint> doubleWaveList => _double;
    public int currentWeapon => 1;
    public uint weapon1 => 0;
    public uint weapon2 => 0;
    public uint GetCurrentWeaponDrop() => 0;
    public bool flyEffect => false;
    public int GetSkillType3Num() => -1;
    public void ExcuteEffect(uint type, object? param) => NotBuilt("BattleModel.ExcuteEffect");
    public void SetCanShoot(List<uint> data1, string data2) => NotBuilt("BattleModel.SetCanShoot");
    public void SetCanProtect(bool value) => NotBuilt("BattleModel.SetCanProtect");
    public void AddAllSkill(int value) => NotBuilt("BattleModel.AddAllSkill");
    public void InitSkill(PFighter fighter) => NotBuilt("BattleModel.InitSkill");
    public bool HasTalent(uint talentId) => false;
}

/// <summary>
/// Until the player's mecha exists: a neon chevron that holds the home position, fires nothing and
/// cannot be hurt, so the battle's waves, camera and stages can be watched.
/// </summary>
public sealed class HeroFactoryStandIn : StandInBase, IHeroFactory
{
    public IHero CreateHero(PFighter fighter, Transform? parent)
    {
        NotBuilt("FighterManager.CreateFighter<MechaHero> (a marker stands in)");
        var go = new GameObject("SPACESHIP_dravik");
        if (parent is not null) go.transform.SetParent(parent, false);
        var hero = go.AddComponent<HeroMarker>();
        hero.Build(fighter);
        return hero;
    }

    public FightActorBase? CreateScoreFighter()
    {
        NotBuilt("FighterManager.AddScoreFighter");
        return null;
    }
}

public sealed class HeroMarker : FightActorBase, IHero, IMechaHero
{
    private PFighter? _fighter;
    private bool _canShoot;
    private Vector3 _target;
    private bool _control;

    public FightActorBase actor => this;
    public PFighter? fighter => _fighter;

    public void ResetTartPos(Vector3 position) => Trans.position = _target = new Vector3(position.X, 0, position.Z);
    public bool canShoot => _canShoot;

    public void Build(PFighter fighter)
    {
        _fighter = fighter;
        var vo = new MechaVo { id = fighter.fighterID, groupType = GroupType.ME };
        if (Run.Current.FindService<Sortie.Game.Net.Controllers.NetContext>() is not null) vo.fighterVo = fighter;
        _vo = vo;
        maxHP = curHP = 100;
        _modelParent = new GameObject("ModelParent");
        _modelParent.transform.SetParent(Trans, false);
        // The model is a holder, so that poses which reset the model's rotation keep the marker upright.
        var holder = new GameObject("model");
        holder.transform.SetParent(_modelParent.transform, false);
        var mesh = new GameObject("marker");
        mesh.transform.SetParent(holder.transform, false);
        mesh.transform.localEulerAngles = new Vector3(90, 0, 0);
        mesh.transform.localScale = new Vector3(1.6f, 2.2f, 1.6f);
        mesh.AddComponent<MeshFilter>().primitive = PrimitiveType.Cone;
        mesh.AddComponent<MeshRenderer>().sharedMaterial =
            Resources.Load<Material>("Battle/hero_marker") ?? new Material("Unlit/Color") { color = new Color(0.24f, 0.88f, 1f, 1f) };
        var core = new GameObject("core");
        core.transform.SetParent(mesh.transform, false);
        core.transform.localScale = new Vector3(0.3f, 0.2f, 0.3f);
        core.transform.localPosition = new Vector3(0, -0.4f, 0);
        core.AddComponent<MeshFilter>().primitive = PrimitiveType.Sphere;
        core.AddComponent<MeshRenderer>().sharedMaterial =
            Resources.Load<Material>("Battle/hero_core") ?? new Material("Unlit/Color") { color = new Color(0.24f, 0.88f, 1f, 1f) };
        _model = holder;
    }

    public void CanShoot(bool value) => _canShoot = value;
    public void EnableControl(bool value) => _control = value;
    public void ChangeToReady(float seconds) { }
    public void PlayAnimat(string state, float blend) { }
    public void ShowColliderEffect(bool value) { }
    public void AliveHandle() => gameObject.SetActive(true);
    public void ResetLastPost() { }
    public void SetTargetPos(Vector3 position) => _target = position;
    public void NormalTimeScale() { }
    public void InitShootPoint() { }
    public void ClearShootPoints() { }

    protected override void Update()
    {
        if (_isPause || !_control || Trans.parent is not null) return;
        // Eases towards its target so a fly-in or a stage change ends at home.
        Trans.position = Vector3.Lerp(Trans.position, _target, Math.Min(1f, Time.deltaTime * 4f));
    }

    public override bool CanBeHit() => false;
}

/// <summary>Logs each screen call once: the HUD, banners and battle screens come with the player side.</summary>
public sealed class BattleScreensStandIn : StandInBase, IBattleScreens
{
    public void OpenHud() => NotBuilt("BattleInfoPanel open");
    public void CloseHud() => NotBuilt("BattleInfoPanel close");
    public void HudShowSkill(bool value) => NotBuilt("BattleInfoPanel.ShowSkill");
    public void SetWave(uint wave) => DebugLog.Info($"battle: wave {wave}");
    public void FightBoss(bool value) => NotBuilt("BattleInfoPanel.FightBoss");
    public void SetMecha(uint monsterId) => NotBuilt("BattleInfoPanel.SetMecha");
    public void ClearHud() => NotBuilt("BattleInfoPanel.Clear");
    public void ResetBloodTarget() => NotBuilt("BattleInfoPanel.ResetBloodTarget");
    public void ShowWarning() => NotBuilt("ShowColorPanel.ShowWarning");
    public void ShowDamage() => NotBuilt("ShowColorPanel.ShowDamage");
    public void ShowEvent() => NotBuilt("ShowColorPanel.ShowEvent");
    public void ShowColor() => NotBuilt("ShowColorPanel.ShowColor");
    public void OpenResults() => DebugLog.Info("battle: the results screen would open here (BattleDetailsPanel is not built yet)");
    public void ShowReviveOffer() => NotBuilt("AliveConfirmPanel.ShowNormal");
    public void OpenHeroPicker(List<FighterStatusVo> fighters) => NotBuilt("HeroSelectPanel");
    public void ClosePickers() => NotBuilt("AliveConfirmPanel/HeroSelectPanel close");
    public void ClearFollowBars() => NotBuilt("SliderFollow.ClearAll");
    public void ClearDropNames() => NotBuilt("DropNameInfo.CycleAll");
    public void ShowPause() => NotBuilt("GamePausePanel");
}

/// <summary>
/// Until pickups exist: a drop is a small gold cube that drifts to its drop position, then with the
/// field, and goes back to its pool when it leaves the board. Nothing eats it.
/// </summary>
public sealed class DropActorsStandIn : StandInBase, IDropActors
{
    public ActorBase Create(DropVo vo)
    {
        NotBuilt("Drop (gold markers stand in)");
        var go = new GameObject("drop");
        var drop = go.AddComponent<DropMarker>();
        drop.Build(vo);
        return drop;
    }

    public void ReNew(ActorBase drop, Vector3 at)
    {
        drop.transform.position = at;
        if (drop is DropMarker m) m.ReNew();
    }

    public void Dead(ActorBase drop)
    {
        if (drop.Exists()) DropManager.Instance.Cycle(drop);
    }
}

public sealed class DropMarker : ActorBase
{
    /// <summary>Seconds a landed talent waits before the stand-in takes it for the player.</summary>
    public const float TalentTakenAfter = 2f;

    private Vector3 _target;
    private bool _arrived;
    private float _landed = -1;

    public void Build(DropVo vo)
    {
        _vo = vo;
        _modelParent = new GameObject("ModelParent");
        _modelParent.transform.SetParent(Trans, false);
        var mesh = new GameObject("marker");
        mesh.transform.SetParent(_modelParent.transform, false);
        mesh.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        mesh.transform.localEulerAngles = new Vector3(45, 45, 0);
        mesh.AddComponent<MeshFilter>().primitive = PrimitiveType.Cube;
        mesh.AddComponent<MeshRenderer>().sharedMaterial =
            Resources.Load<Material>("Battle/drop_marker") ?? new Material("Unlit/Color") { color = new Color(1f, 0.82f, 0.25f, 1f) };
        _model = mesh;
    }

    public void ReNew()
    {
        var vo = GetVo() as DropVo;
        _target = Trans.position + (vo?.dropPos ?? Vector3.Zero);
        _arrived = vo is null || vo.dropPos == Vector3.Zero;
        _landed = -1;
    }

    private bool IsTalent => (GetVo() as DropVo)?.dropData?.type == DropType.TALENT;

    protected override void Update()
    {
        if (_isPause) return;
        var p = Trans.position;
        if (!_arrived)
        {
            p = Vector3.Lerp(p, _target, Math.Min(1f, Time.deltaTime * 3f));
            if (Vector3.DistanceSquared(p, _target) < 0.01f) _arrived = true;
        }
        else if (IsTalent)
        {
            // Talents wait on the field; until pickups exist the first one is taken for the player.
            if (_landed < 0) _landed = Time.time;
            else if (Time.time - _landed >= TalentTakenAfter && GetVo() is DropVo vo)
            {
                BattleDataManager.Instance.SetValue(BattleDataManager.BATTLE_EVENT_GET_TALENT, (int)vo.id);
                DropManager.Instance.LearnTalent(vo.id);
                SceneControl.Instance.SelectTalentComplete();
                return;
            }
        }
        else p += SceneControl.DropSpeed * 0.5f * Time.deltaTime;
        Trans.position = p;
        if (_model is not null) _model.transform.Rotate(new Vector3(0, 90f * Time.deltaTime, 0), Space.World);
        if (p.Z < -ActorBase.board) PlayerBattleSeams.Drops.Dead(this);
    }
}
