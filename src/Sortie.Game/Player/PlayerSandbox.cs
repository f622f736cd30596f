/*
 * Sets up a small playable fight from code: Start prepares the engine, net context and battle
 * model, then makes the mecha, its wingmen and a first field of drops, and Update drives them. The
 * clock _t starts with the first full Update and times the scripted path, the drops and the hits
 * alike. A click or touch suspends only the scripted steering; drops and hits go on. With
 * developer mode off, _hero stays null and the component is disabled. The public fields must be
 * set before Start, which builds from them and takes the first due times from dropEvery and
 * dieAfter.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Records;

namespace Sortie.Game.Player;

/// <summary>
/// A developer scene of the player's side: a mecha with two wingmen flies a scripted zig-zag over a
/// field of drops and fires; a real finger (or the mouse) takes over steering. With
/// <see cref="dieAfter"/> set, scripted hits bring it down. Inert outside developer mode.
/// </summary>
public sealed class PlayerSandbox : Behaviour
{
    /// <summary>Role and skin of the mecha.</summary>
    public uint fighterId = 1;
    public uint skin = 1;

    /// <summary>Seconds until scripted hits start (0: never).</summary>
    public float dieAfter;

    /// <summary>Wingmen on the follow path.</summary>
    public int followers = 2;

    /// <summary>Seconds between new drops (0: only the first field).</summary>
    public float dropEvery = 2.5f;

    /// <summary>Horizontal half-width of the scripted zig-zag.</summary>
    public float sweep = 8f;

    private MechaHero? _hero;
    private float _t;
    private float _nextDrop;
    private float _nextHit;
    private int _dropIndex;

    /// <summary>
    /// An enemy bullet hit of 3 damage with no buffs and no owner; it holds no state, so one
    /// instance serves every scripted hit.
    /// </summary>
    private sealed class SandboxHit : IHitAble
    {
        public void TestHit() { }
        public float GetDamage() => 3;
        public int GetDamageType() => DamageUtil.DAMAGE_TYPE_BULLET_ENEMY;
        public string GetHitEffect() => "Effect/drop_pick";
        public List<uint>? GetBuffInfo() => null;
        public Vector3 HitPostion() => Vector3.Zero;
        public FightActorBase? GetOwner() => null;
        public int GetProperty() => 0;
    }

    private readonly SandboxHit _hit = new();

    private static readonly uint[] FieldDrops = [1, 3, 2301, 4102, 1, 2, 4, 3, 5001, 2317];

    protected override void Start()
    {
        if (!DeveloperMode.IsOn)
        {
            DebugLog.Warning("PlayerSandbox: developer mode is off; nothing is set up");
            enabled = false;
            return;
        }
        // The engine and the net context are made only when there is none yet, so an existing one
        // is kept.
        if (Engine.Instance is null) new GameObject("Engine").AddComponent<Engine>();
        TimerManager.Instance.Init();
        if (Run.Current.FindService<NetContext>() is null) NetContext.InitOnNetworkManager(GameShell.Current);
        var player = NetContext.Current.Player;
        var fighter = new PFighter
        {
            fighterID = fighterId, skin = skin, status = 4, fighter_index = 1, level = 1,
            skinList = [new PSkin { fighterID = fighterId, skin = skin, isOwn = true }],
            ability = [10, 5, 2, 3, 4, 2, 0, 0],
        };
        player.fighters = [fighter];
        player.settingVo.single = true;
        var model = BattleModel.Instance;
        model.InitData();
        model.SetCanProtect(true);

        var go = new GameObject("hero");
        go.transform.position = new Vector3(0, 0, -10);
        _hero = go.AddComponent<MechaHero>();
        var vo = new MechaVo { fighterVo = fighter };
        API.CurrentMecha = _hero;
        API.CurrentMechaVo = vo;
        _hero.SetInfo(vo);
        _hero.ResetTartPos(go.transform.position);
        _hero.CanShoot(true);
        // One short of full: ShieldProtect adds the frame time, so about one second of charging
        // brings the shield up.
        _hero.shileldPower = _hero.maxShileldPower - 1;

        var path = PathManager.Instance;
        for (int i = 0; i < followers; i++)
        {
            var f = new GameObject("wingman " + i);
            // Each wingman starts 2 further back: with the mecha at z -10, the first two stand at
            // -12 and -14.
            f.transform.position = go.transform.position - new Vector3(0, 0, 2 * (i + 1));
            var partner = f.AddComponent<MechaFighterPartner>();
            partner.SetInfo(new MechaVo { fighterVo = new PFighter { fighterID = 301, skin = 0 } });
            partner.canShoot = true;
            path.AddFollowItem(f);
        }
        // Ten drops in columns from x -9 to 9, cycling through z -4, 1 and 6; index 4 lands at
        // (-1, 0, 1).
        for (int i = 0; i < FieldDrops.Length; i++) Spawn(FieldDrops[i], new Vector3(-9 + 2 * i, 0, -4 + 5 * (i % 3)));
        _nextDrop = dropEvery;
        _nextHit = dieAfter;
    }

    private void Spawn(uint id, Vector3 at)
    {
        var go = new GameObject("drop " + id);
        go.transform.position = at;
        var drop = go.AddComponent<Drop>();
        drop.SetInfo(new DropVo { id = id });
        drop.ReNew();
    }

    protected override void Update()
    {
        if (_hero is null || !_hero.Exists()) return;
        _t += Time.deltaTime;
        if (!API.IsClicking() && !_hero.isDead)
        {
            // the scripted finger: a zig-zag up and down the lower board
            float x = sweep * MathF.Sin(_t * 1.3f);
            // The slower z wave runs between -14 and -2, while x swings over the full sweep to
            // either side.
            float z = -8 + 6 * MathF.Sin(_t * 0.45f);
            _hero.targetPos = new Vector3(x, 0, z);
        }
        if (dropEvery > 0 && _t >= _nextDrop)
        {
            // Stepping the due time rather than restarting from _t keeps the rhythm; after a long
            // frame the missed drops follow one per frame.
            _nextDrop += dropEvery;
            // The index is raised before the position is worked out: the first timed drop takes
            // FieldDrops[0] but column 1, x -4. Columns run from -8 to 8 in steps of 4.
            Spawn(FieldDrops[_dropIndex++ % FieldDrops.Length], new Vector3(-8 + 16 * (_dropIndex % 5) / 4f, 0, 16));
        }
        if (dieAfter > 0 && _t >= _nextHit && !_hero.isDead)
        {
            _nextHit += 0.15f;
            _hero.BeHit(_hit);
        }
    }
}
