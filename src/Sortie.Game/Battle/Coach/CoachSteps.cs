using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// One step of the tutorial battle: it shows its hints in <see cref="CoachPanel"/>, spawns its own
/// practice enemies and raises "COACHCOMPLETE" on itself when the player has done what it asks.
/// Its timers run on game time unless said otherwise.
/// </summary>
public class CoachBase : MyEventDispatcher
{
    public const string COACHCOMPLETE = "COACHCOMPLETE";

    /// <summary>The practice enemies of the step.</summary>
    public List<FightActorBase> _testEnemyBase = new();

    public virtual void StartCoach() { }

    public virtual void CoachComplete() => dispatchEvent(COACHCOMPLETE);

    /// <summary>The scene is left while the step runs: it drops what it listens to on the global bus.</summary>
    public virtual void Leave() { }

    protected static TimerManager Timers => TimerManager.Instance;
    protected static CommonDispatcher Bus => CommonDispatcher.Instance;
    protected static IBattleScreens Screens => BattleContext.Current.Screens;

    /// <summary>The overlay, made and opened on first use.</summary>
    protected static CoachPanel? Panel => UIManager.Instance.GetView<CoachPanel>();

    protected static void ClosePanel() => UIManager.Instance.CloseView<CoachPanel>(true, null);

    protected static IHero? Hero => FighterManager.Instance.CurrentHero;

    protected static string Word(string key) => LanguageManager.GetWord(key);

    protected static void Show(string text) => Panel?.ShowContent(text);

    /// <summary>Takes the controls from the mecha, opens and dims the overlay and puts the click blocker up.</summary>
    protected static void Dim()
    {
        Hero?.EnableControl(false);
        var panel = Panel;
        if (panel is null) return;
        if (!panel.isOpen) panel.OpenView(true);
        panel.ShowMaskBg();
        panel.ShowMaskCollider(true);
    }

    /// <summary>Fades the overlay out and gives the controls back.</summary>
    protected static void Undim()
    {
        Panel?.HideMask();
        Hero?.EnableControl(true);
    }

    /// <summary>The world position of a HUD anchor; the screen's centre when the HUD has none (said once).</summary>
    protected static Vector3 Anchor(int i) => Place(CoachHud.Current.GetCoachGo(i));

    protected static Vector3 Place(GameObject? go) =>
        go is not null ? go.transform.position : new Vector3(Screen.width / 2f, Screen.height / 2f, 0);

    /// <summary>The wave goes up by one in the colour given; the HUD and the banner show it.</summary>
    protected static void NextWave(ColorType color)
    {
        var director = SceneControl.Instance;
        director.CurrentColorType = color;
        director.currentWave++;
        Screens.SetWave(director.currentWave);
        Screens.ShowColor();
    }

    /// <summary>A practice enemy: inside the border, can be hit and does not attack, registered with the scene.</summary>
    protected FightActorBase? MakeEnemy(uint id, Vector3 at, float scale)
    {
        var enemy = BattleContext.Current.Enemies.GetEnemy(id, null, null, null, at, false, null);
        if (enemy is null)
        {
            DebugLog.Error($"{GetType().Name}: practice monster {id} could not be made");
            return null;
        }
        enemy.isInBorder = true;
        if (enemy is EnemyBase e) e.SetStatus(EnemyBase.STATE_BEHIT);
        enemy.transform.localScale = new Vector3(scale, scale, scale);
        SceneManager.Instance.AddActor(enemy);
        _testEnemyBase.Add(enemy);
        enemy.transform.position = at;
        return enemy;
    }

    /// <summary>A row of <paramref name="count"/> practice enemies at x = start + add × i, flying in by 15 units.</summary>
    public void CreateEnemy(float start, float add, uint count, uint id)
    {
        _testEnemyBase.Clear();
        for (uint i = 0; i < count; i++)
        {
            if (MakeEnemy(id, new Vector3(start + add * i, 0, 25), 0.8f) is { } enemy)
                Tweens.MoveBy(enemy.transform, new Vector3(0, 0, -15), 1f);
        }
    }
}

/// <summary>Step 1: move the mecha. Each frame adds the mecha's distance from where it stood when the step began.</summary>
public sealed class CoachMove : CoachBase, IUpdate
{
    public const float Goal = 500f;

    public float _moveLength;
    public Vector3 _prePos;

    public override void StartCoach()
    {
        _moveLength = 0;
        Show(Word("CoachMove.desc1"));
        Engine.Instance?.addUpdate(this);
        (API.CurrentMecha as MechaHero)?.SetCanShowControlPanel(false);
        _prePos = Hero?.actor.transform.position ?? Vector3.Zero;
    }

    public void Update()
    {
        if (Hero is not { } hero) return;
        _moveLength += Vector3.Distance(hero.actor.transform.position, _prePos);
        if (_moveLength > Goal)
        {
            Engine.Instance?.removeUpdate(this);
            CoachComplete();
        }
    }

    public void ClearUpdate() => Engine.Instance?.removeUpdate(this);

    public override void Leave() => ClearUpdate();

    public override void CoachComplete()
    {
        ClosePanel();
        base.CoachComplete();
    }
}

/// <summary>Step 2: the HUD, four boxes each opened by the click on the one before.</summary>
public sealed class CoachBattlePanel : CoachBase
{
    public override void StartCoach()
    {
        Show(Word("CoachBattlePanel.desc1"));
        Timers.AddOnce(2f, () =>
        {
            Screens.OpenHud();
            Screens.HudShowSkill(false);
            Timers.AddOnce(1f, () =>
            {
                Dim();
                Timers.AddOnce(0.5f, Box1);
            });
        });
    }

    private void Box1() => Panel?.ShowMaskCollider(2f, Word("CoachBattlePanel.desc2"), Anchor(1), new Vector3(110, 10, 0), new Vector3(45, 0, 0), Box2, new Vector3(120, 40, 0));

    private void Box2() => Panel?.ShowMaskCollider(2f, Word("CoachBattlePanel.desc4"), Anchor(2), new Vector3(110, 10, 0), new Vector3(45, 0, 0), Box3, new Vector3(120, 40, 0));

    private void Box3() => Panel?.ShowMaskCollider(3f, Word("CoachBattlePanel.desc8"), Anchor(3), new Vector3(130, 10, 0), new Vector3(55, 0, 0), Box4, new Vector3(140, 40, 0));

    private void Box4() => Panel?.ShowMaskCollider(2f, Word("CoachBattlePanel.desc5"), Place(CoachHud.Current.GetWaveLabel()), new Vector3(-270, 10, 0), Vector3.Zero, CoachComplete, new Vector3(120, 40, 0));

    public override void CoachComplete()
    {
        base.CoachComplete();
        Panel?.HideMask();
        BattleContext.Current.Model.SetCanProtect(true);
        Hero?.EnableControl(true);
    }
}

/// <summary>Step 3: the mecha's hit point, then automatic fire.</summary>
public sealed class CoachShoot : CoachBase
{
    public override void StartCoach()
    {
        Dim();
        Timers.AddOnce(0.5f, ShowBox);
    }

    private void ShowBox()
    {
        Panel?.ShowMaskCollider(3f, Word("CoachShoot.desc2"), HitPoint(), new Vector3(20, 30, 0), new Vector3(0, 18, 0), Clicked, new Vector3(18, 18, 0));
        (API.CurrentMecha as MechaHero)?.ShowColliderEffect(true);
    }

    /// <summary>The mecha's hit shape as a point of the UI: main camera viewport, then the UI's world, z 0.</summary>
    public static Vector3 HitPoint()
    {
        var hero = Hero?.actor;
        var at = hero?.GetHitElement().colliderTrans?.position ?? hero?.transform.position ?? Vector3.Zero;
        var camera = Camera.main;
        if (camera is null) return new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        var viewport = camera.WorldToViewportPoint(at);
        return new Vector3(viewport.X * Screen.width, viewport.Y * Screen.height, 0);
    }

    private void Clicked()
    {
        Undim();
        Timers.AddOnce(1f, () =>
        {
            Show(Word("CoachShoot.desc1"));
            Hero?.CanShoot(true);
            Timers.AddOnce(3f, CoachComplete);
        });
    }
}

/// <summary>Step 4: kill a row of four, then the skill block and the rage button.</summary>
public sealed class CoachKill : CoachBase
{
    public const string SkillText = "这里显示技能";
    public const string RageText = "这里显示爆能";
    public const uint Monster = 906;

    private readonly MyEventDispatcher.CallBack _onDead;

    public CoachKill() => _onDead = EnemyDead;

    public override void StartCoach()
    {
        Show(Word("CoachKill.desc1"));
        _testEnemyBase = new List<FightActorBase>();
        Bus.addEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        NextWave(ColorType.BLUE);
        Timers.AddOnce(3f, () => CreateEnemy(-6, 4, 4, Monster));
    }

    private void EnemyDead(MyEvent e)
    {
        if (e.data is FightActorBase enemy) _testEnemyBase.Remove(enemy);
        if (_testEnemyBase.Count > 0) return;
        NextWave(ColorType.YELLOW);
        Bus.removeEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        ClosePanel();
        Timers.AddOnce(2f, () => Screens.HudShowSkill(true));
        Timers.AddOnce(5f, () =>
        {
            Dim();
            Timers.AddOnce(0.5f, SkillBox);
        });
    }

    public override void Leave() => Bus.removeEventListener(CommonEnum.ENEMY_DEAD, _onDead);

    private void SkillBox() =>
        Panel?.ShowMaskCollider(2f, SkillText, Anchor(4), new Vector3(70, 60, 0), new Vector3(0, 50, 0), SkillClicked, new Vector3(105, 235, 0));

    private void SkillClicked()
    {
        Undim();
        Timers.AddOnce(1f, RageBox);
    }

    private void RageBox()
    {
        Dim();
        Panel?.ShowMaskCollider(2f, RageText, Anchor(8), new Vector3(70, 0, 0), Vector3.Zero, RageClicked, new Vector3(105, 100, 0));
    }

    private void RageClicked()
    {
        Undim();
        Timers.AddOnce(1f, CoachComplete);
    }

    public override void CoachComplete()
    {
        base.CoachComplete();
        ClosePanel();
    }
}

/// <summary>Step 5: shoot the weapon ship, pick its weapon up, switch weapons, use a skill; then the battle is passed.</summary>
public sealed class CoachWeapon : CoachBase
{
    public const uint WeaponShip = 905;
    public const uint Monster = 904;

    private readonly MyEventDispatcher.CallBack _onDead, _onWeaponDead, _onChange, _onSwitch, _onSkill;

    public CoachWeapon()
    {
        _onDead = EnemyDead;
        _onWeaponDead = WeaponDead;
        _onChange = WeaponMounted;
        _onSwitch = Switched;
        _onSkill = SkillUsed;
    }

    public override void StartCoach()
    {
        Screens.OpenHud();
        _testEnemyBase = new List<FightActorBase>();
        Hero?.CanShoot(true);
        Bus.addEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        Bus.addEventListener(CommonEnum.WEAPON_DEAD, _onWeaponDead);
        CreateWeaponShip();
        Show(Word("CoachWeapon.desc1"));
    }

    /// <summary>
    /// A ship of monster 905, full size, made at (5, 0, 25) and flown in by 15 units as the practice
    /// enemies are: the battle camera sees the play plane only to about |z| ≤ 17, so a ship left at
    /// z = 25 would be shot at blind.
    /// </summary>
    public void CreateWeaponShip()
    {
        if (MakeEnemy(WeaponShip, new Vector3(5, 0, 25), 1f) is { } ship)
            Tweens.MoveBy(ship.transform, new Vector3(0, 0, -15), 1f);
    }

    /// <summary>
    /// A weapon drop went away with the second slot still empty: its weapon goes back into the drop
    /// pool and a new ship brings one. The tutorial's pool holds few weapons and each drop takes its
    /// weapon out, so without the return a player who lets them all fall by would meet ships that
    /// bring nothing, and the step would wait for a pickup that cannot come. The hint goes back to
    /// the ship, and the new ship is watched as the first was: shot down, the hint asks for the
    /// pickup again; gone unkilled, it is replaced.
    /// </summary>
    private void WeaponDead(MyEvent e)
    {
        if (BattleContext.Current.Model.weapon2 != 0) return;
        if (e.data is Drop { Row.value: [var weapon, ..] }) DropManager.Instance.ReturnWeapon(weapon);
        Bus.removeEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onChange);
        Bus.addEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        CreateWeaponShip();
        Show(Word("CoachWeapon.desc1"));
    }

    private void EnemyDead(MyEvent e)
    {
        if (e.data is FightActorBase { curHP: > 0 })
        {
            CreateWeaponShip();
            return;
        }
        Bus.removeEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        Bus.addEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onChange);
        Show(Word("CoachWeapon.desc2"));
    }

    private void WeaponMounted(MyEvent e)
    {
        Bus.removeEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onChange);
        Bus.removeEventListener(CommonEnum.WEAPON_DEAD, _onWeaponDead);
        Show(Word("CoachWeapon.desc3"));
        Timers.AddOnce(2f, SwitchLesson);
    }

    private void SwitchLesson()
    {
        var panel = Panel;
        panel?.ShowMaskCollider(true);
        var button = CoachHud.Current.GetCoachGo(6);
        panel?.SetToMask(button);
        Show(Word("CoachControlPanel.desc3"));
        Bus.addEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onSwitch);
        panel?.ShowEffect(Place(button), true);
    }

    private void Switched(MyEvent e)
    {
        PutBack();
        Bus.removeEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onSwitch);
        Hero?.CanShoot(false);
        Show(Word("CoachControlPanel.desc4"));
        Timers.AddOnce(2f, () =>
        {
            CreateEnemy(-5, 5, 3, Monster);
            Panel?.ShowMaskCollider(true);
            Timers.AddOnce(1f, SkillLesson);
        });
    }

    private void SkillLesson()
    {
        var panel = Panel;
        panel?.ShowMaskCollider(true);
        var button = CoachHud.Current.GetCoachGo(5);
        panel?.SetToMask(button);
        Show(Word("CoachControlPanel.desc6"));
        Bus.addEventListener(CommonEnum.HERO_USE_SKILL, _onSkill);
        panel?.ShowEffect(Place(button), true);
    }

    private void SkillUsed(MyEvent e)
    {
        PutBack();
        Bus.removeEventListener(CommonEnum.HERO_USE_SKILL, _onSkill);
        Show(Word("CoachControlPanel.desc7"));
        Timers.AddOnce(3f, () =>
        {
            Show(Word("CoachControlPanel.desc8"));
            Timers.AddOnce(3f, CoachComplete);
        });
    }

    /// <summary>The lifted button goes back, the effects and the blocker go.</summary>
    private static void PutBack()
    {
        var panel = Panel;
        panel?.RecoverTarget();
        panel?.HideEffect();
        panel?.ShowMaskCollider(false);
    }

    public override void CoachComplete()
    {
        base.CoachComplete();
        ClosePanel();
        var director = SceneControl.Instance;
        director.status = SceneControl.STATUS_PASS;
        director.CoachPassHandle();
    }

    public override void Leave()
    {
        Bus.removeEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        Bus.removeEventListener(CommonEnum.WEAPON_DEAD, _onWeaponDead);
        Bus.removeEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onChange);
        Bus.removeEventListener(CommonEnum.HERO_CHANGE_WEAPON, _onSwitch);
        Bus.removeEventListener(CommonEnum.HERO_USE_SKILL, _onSkill);
    }
}

/// <summary>
/// The first step of <see cref="CoachSceneSector1"/>, whose handler never matches: the assist orb is
/// charged with three batteries and then fights a wave with the player. Its texts are fixed.
/// </summary>
public sealed class CoachAssist : CoachBase
{
    public const string Text1 = "指挥官你好，欢迎来到**星球教学模式。";
    public const string Text2 = "这个是科技球，他现在没有能量了，\n帮助他充能，他会协助你作战。";
    public const string Text3 = "尝试靠近电池以收集";
    public const string Text4 = "非常棒，现在尝试靠近科技球，\n帮助科技球充能";
    public const string Text5 = "非常棒，现在科技球获得了能量，\n他会为你提供保护罩，并破坏敌方的保护罩";
    public const string Text6 = "敌人来袭，和科技球一同将其击溃";
    public const string Text7 = "非常棒，你通过了教学关，\n赶快去实战试试吧!";
    public const string BatteryResource = "Effect/1_1/effect_dianchi";

    public MechaAssit? _assit;
    public MechaResource? mechaResource;
    public uint assitID = 200;
    public uint _num;
    private bool _completing;

    private readonly MyEventDispatcher.CallBack _onResource, _onPowerUp, _onDead;

    public CoachAssist()
    {
        _onResource = GotResource;
        _onPowerUp = PoweredUp;
        _onDead = EnemyDead;
    }

    public override void StartCoach()
    {
        _num = 0;
        Show(Text1);
        Timers.AddOnce(3f, CreateAssist);
    }

    private void CreateAssist()
    {
        var assist = FighterManager.Instance.CreateFighter<MechaAssit>(assitID, 0, null);
        _assit = assist;
        API.CurrentAssitMecha = assist as IMechaAssit;
        assist.transform.position = new Vector3(5, -0.5f, -24);
        assist.gameObject.SetActive(true);
        Tweens.Move(assist.transform, new Vector3(5, 0, -12), 1f).OnComplete(assist.SetIdle);
        var template = Resources.Load<GameObject>(BatteryResource);
        if (template is null) DebugLog.Error($"CoachAssist: the battery counter {BatteryResource} is missing; an empty one counts the batteries");
        var counter = template is not null ? Objects.Instantiate(template) : new GameObject("effect_dianchi");
        mechaResource = counter.GetComponent<MechaResource>() ?? counter.AddComponent<MechaResource>();
        assist.mechaResource = mechaResource;
        Show(Text2);
        Timers.AddOnce(6f, () =>
        {
            Show(Text3);
            Bus.addEventListener(CommonEnum.GET_RESOURCE, _onResource);
        });
    }

    private void GotResource(MyEvent e)
    {
        if (++_num < 3) return;
        Bus.removeEventListener(CommonEnum.GET_RESOURCE, _onResource);
        Show(Text4);
        Bus.addEventListener(CommonEnum.ASSIST_POWERUP, _onPowerUp);
    }

    private void PoweredUp(MyEvent e)
    {
        Bus.removeEventListener(CommonEnum.ASSIST_POWERUP, _onPowerUp);
        Show(Text5);
        Timers.AddOnce(6f, () =>
        {
            Show(Text6);
            NextWave(ColorType.GREEN);
            Hero?.CanShoot(true);
            Timers.AddOnce(2f, () =>
            {
                var director = SceneControl.Instance;
                if (director.GetWaveByType(5) is { } wave) director.CreateProgressByType(wave);
                else DebugLog.Error("CoachAssist: the scene has no wave row of type 5; no enemies come");
                Bus.addEventListener(CommonEnum.ENEMY_DEAD, _onDead);
            });
        });
    }

    /// <summary>The first enemy down ends the step; the subscription goes at once, so it completes once.</summary>
    private void EnemyDead(MyEvent e)
    {
        Bus.removeEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        if (_completing) return;
        _completing = true;
        Show(Text7);
        Timers.AddOnce(3f, CoachComplete);
    }

    public override void CoachComplete()
    {
        base.CoachComplete();
        ClosePanel();
        var director = SceneControl.Instance;
        director.status = SceneControl.STATUS_PASS;
        director.CoachPassHandle();
        mechaResource?.Clear();
    }

    public override void Leave()
    {
        Bus.removeEventListener(CommonEnum.GET_RESOURCE, _onResource);
        Bus.removeEventListener(CommonEnum.ASSIST_POWERUP, _onPowerUp);
        Bus.removeEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        mechaResource?.Clear();
    }
}
