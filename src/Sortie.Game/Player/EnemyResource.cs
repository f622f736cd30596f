/*
 * Drops a pickup from a random spot at the far edge and lets it fall until it is absorbed or
 * leaves the border. Update drives both ends: time spent near the player's mecha feeds the ring,
 * and a finished ring calls GetResource, which announces the gain, records it and then disposes.
 * Dispose is the common exit, and the _disposed flag stops later updates.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A battery drifting down the board, absorbed by the player's mecha.</summary>
public class EnemyResource : FightActorBase
{
    public const string MODEL = "Effect/1_1/mecha_help_dianchi";
    public const string OVER_EFFECT = "Effect/1_1/mecha_help_dianchi_over";

    private readonly AbsorbRing _ring = new();
    private bool _disposed;
    private bool _started;

    public bool reloading => _ring.reloading;
    public GameObject? reloadEffect => _ring.effect;
    public Animator? reloadEffectAnimator => _ring.animator;
    public bool disposed => _disposed;

    public override void SetInfo(ActorBaseVo vo)
    {
        vo.resourcesID = MODEL;
        vo.actorType = ActorType.Resource;
        base.SetInfo(vo);
    }

    protected override void Start() => StartDrop();

    public void StartDrop()
    {
        // StartDrop is public and Start calls it too, so the flag keeps a second call from moving
        // a falling battery to a new random x between -10 and 10.
        if (_started) return;
        _started = true;
        Trans.position = new Vector3(10 * CombatRandom.Source.Range(-1f, 1f), 0, 23);
    }

    protected override void Update()
    {
        if (_disposed) return;
        base.Update();
        if (DisAbleUpdate()) return;
        Trans.position += BattleContext.Current.Director.DropSpeed * Time.deltaTime;
        if (API.CurrentMecha is MechaHero hero && hero.Exists())
        {
            var a = Trans.position;
            var b = hero.Trans.position;
            float dx = a.X - b.X, dz = a.Z - b.Z;
            // Squared distance on the ground plane, with height ignored: offsets 3 and 3 give 18
            // and count as near, while 3 and 4 give exactly 25 and do not.
            bool inRange = dx * dx + dz * dz < 25;
            if (_ring.Step(inRange, Drop.RELOAD_SOUND, 1, () => CommonDispatcher.Instance.dispatchEvent(CommonEnum.SUCK_RESOURCE)))
            {
                GetResource();
                // Dispose has destroyed the ring by now, so placing it below must be skipped.
                return;
            }
            _ring.Place(b, a);
        }
        if (!isInBorder) Dispose();
    }

    public void GetResource()
    {
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.GET_RESOURCE);
        SoundManager.Instance.PlayEffectAudio("Music/Effect/sy_xishou_ok");
        BattleContext.Current.Stats.AddBattleInfo(10006, 1, true);
        Dispose();
    }

    /// <summary>Leaves the scene once: the "over" effect plays where it was.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        BattleContext.Current.Director.RemoveActor(this);
        EffectPool.Instance.GetEffect(OVER_EFFECT, Trans.position, Trans.rotation, true, false, 0);
        _ring.Destroy();
        Objects.Destroy(gameObject);
    }
}
