/*
 * Runs a scripted tutorial step as a chain of timers and bus events. StartCoach greets the player,
 * CreateAssist brings in the orb and its battery counter, and three GET_RESOURCE events lead to
 * waiting for ASSIST_POWERUP. That event leads to the enemy wave, and the first ENEMY_DEAD leads
 * to CoachComplete. Each handler unsubscribes itself before it goes on, so one stage listens at a
 * time. Leave drops whichever subscription is active.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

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
    /// <summary>
    /// Set at the first enemy death and not reset by StartCoach, so one instance schedules its
    /// completion once.
    /// </summary>
    private bool _completing;

    /// <summary>
    /// Held in fields so that adding and removing a listener use the same delegate instance.
    /// </summary>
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
        // Starts at z -24 and slides to z -12 in one second; SetIdle runs only when the move has
        // ended.
        assist.transform.position = new Vector3(5, -0.5f, -24);
        assist.gameObject.SetActive(true);
        Tweens.Move(assist.transform, new Vector3(5, 0, -12), 1f).OnComplete(assist.SetIdle);
        var template = Resources.Load<GameObject>(BatteryResource);
        if (template is null) DebugLog.Error($"CoachAssist: the battery counter {BatteryResource} is missing; an empty one counts the batteries");
        var counter = template is not null ? Objects.Instantiate(template) : new GameObject("effect_dianchi");
        // Uses the counter component the loaded object carries, or adds one, so the orb gets a
        // counter even when the resource is missing.
        mechaResource = counter.GetComponent<MechaResource>() ?? counter.AddComponent<MechaResource>();
        assist.mechaResource = mechaResource;
        Show(Text2);
        // Collecting is listened for only once Text3 shows; GET_RESOURCE events raised during
        // these six seconds do not count.
        Timers.AddOnce(6f, () =>
        {
            Show(Text3);
            Bus.addEventListener(CommonEnum.GET_RESOURCE, _onResource);
        });
    }

    private void GotResource(MyEvent e)
    {
        // The first two batteries only raise the count; the third makes it 3 and moves the step
        // on.
        if (++_num < 3) return;
        Bus.removeEventListener(CommonEnum.GET_RESOURCE, _onResource);
        Show(Text4);
        Bus.addEventListener(CommonEnum.ASSIST_POWERUP, _onPowerUp);
    }

    private void PoweredUp(MyEvent e)
    {
        // Removed first, so a repeated power-up cannot start a second chain of timers and a second
        // wave.
        Bus.removeEventListener(CommonEnum.ASSIST_POWERUP, _onPowerUp);
        Show(Text5);
        Timers.AddOnce(6f, () =>
        {
            Show(Text6);
            NextWave(ColorType.GREEN);
            // Shooting is switched on two seconds before the wave is created.
            Hero?.CanShoot(true);
            Timers.AddOnce(2f, () =>
            {
                var director = SceneControl.Instance;
                if (director.GetWaveByType(5) is { } wave) director.CreateProgressByType(wave);
                else DebugLog.Error("CoachAssist: the scene has no wave row of type 5; no enemies come");
                // Subscribed only after the wave is requested, so enemy deaths before this point
                // cannot end the step.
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
        // The status is set before CoachPassHandle, so the handler already finds the battle marked
        // as passed.
        director.status = SceneControl.STATUS_PASS;
        director.CoachPassHandle();
        mechaResource?.Clear();
    }

    /// <summary>
    /// Leaving can happen at any stage, so all three listeners are removed without checking which
    /// is active. The counter may be null if the orb was not created yet, and may already have been
    /// cleared by CoachComplete, so Clear has to bear a second call.
    /// </summary>
    public override void Leave()
    {
        Bus.removeEventListener(CommonEnum.GET_RESOURCE, _onResource);
        Bus.removeEventListener(CommonEnum.ASSIST_POWERUP, _onPowerUp);
        Bus.removeEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        mechaResource?.Clear();
    }
}
