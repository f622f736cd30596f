/*
 * Plays a numbered appear clip and follows it with a random loop. Init derives the number from the
 * formation data, sets both animators to the grown rate and calls InitAppear. STATE_NONE doubles
 * as the sign that the appear clip is running: Update watches the clip only in that status, and
 * AppearComplete ends the watch by changing it.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// Control 5: an appear animation picked by the enemy's place in its formation, then one of seven
/// loops for the rest of its life.
/// </summary>
public sealed class AIControlAnimatStand : AIControlBase
{
    public const string START = "enemy_start_a_";
    public const string LOOP = "enemy_loop_a_";
    public const string OVER = "enemy_over_a_";
    public const string ControllerPath = "Model/Animator/enemy_donghua";

    private static readonly int[] _1numGroup = { 1, 2 };
    /// <summary>
    /// Read as [data[3], data[1]]: the row selects a pair and the column the enemy's number in it.
    /// Row 2, column 0 gives 2 and so the clip enemy_start_a_2.
    /// </summary>
    private static readonly int[,] _2numGroup = { { 1, 2 }, { 1, 4 }, { 2, 4 } };
    /// <summary>
    /// The four rows are equal, so only the column changes the result, but a row outside 0 to 3 is
    /// still refused by Pick.
    /// </summary>
    private static readonly int[,] _3numGroup = { { 1, 4, 2 }, { 1, 4, 2 }, { 1, 4, 2 }, { 1, 4, 2 } };

    private Animator? _animator;
    private int _timer;
    private int _animatIndex;
    private bool _needBack;
    private float _aniamtSpeed;

    public AIControlAnimatStand(AIControlEnemy actor) : base(actor) { }

    public int AnimatIndex => _animatIndex;
    public Animator? OwnAnimator => _animator;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        var shared = EnemyAnimations.Instance;
        var controller = shared.Controller(ControllerPath);
        var data = EnemyAnimations.FormationData(actor);
        _animatIndex = 0;
        int size = data.Count > 2 ? data[2] : 0;
        int column = data.Count > 1 ? data[1] : 0;
        int row = data.Count > 3 ? data[3] : 0;
        // A size other than 1, 2 or 3 keeps number 0. Size 1 ignores row and column and draws one
        // of its two numbers evenly, as the upper bound of Range is exclusive.
        switch (size)
        {
            case 3: _animatIndex = Pick(_3numGroup, row, column); break;
            case 2: _animatIndex = Pick(_2numGroup, row, column); break;
            case 1: _animatIndex = _1numGroup[CombatRandom.Source.Range(0, 2)]; break;
        }
        _needBack = false;
        _animator = EnemyAnimations.OwnAnimator(actor, controller);
        _aniamtSpeed = GetAnimatGrowValue(1);
        _animator.speed = _aniamtSpeed;
        // The search includes inactive children, so an animator inside a hidden part gets the same
        // rate.
        var inner = actor.Model?.GetComponentInChildren<Animator>(true);
        if (inner is not null) inner.speed = _aniamtSpeed;
        InitAppear();
    }

    /// <summary>
    /// Checks both indices against the table before reading, since they come straight from data; a
    /// place outside it is logged and yields 0.
    /// </summary>
    private int Pick(int[,] table, int row, int column)
    {
        if (row >= 0 && row < table.GetLength(0) && column >= 0 && column < table.GetLength(1)) return table[row, column];
        DebugLog.Warning($"AIControlAnimatStand of monster {actor.monsterVo?.id}: formation place row {row}, column {column} is outside the {table.GetLength(0)} × {table.GetLength(1)} table; the appear number is 0");
        return 0;
    }

    /// <summary>
    /// The status must be STATE_NONE here, or Update would never look for the clip's end.
    /// </summary>
    public void InitAppear()
    {
        actor.SetStatus(EnemyBase.STATE_NONE);
        _animator?.Play(START + _animatIndex.ToString(CultureInfo.InvariantCulture), 0, 0f);
    }

    public override void Update()
    {
        if (actor.Status != EnemyBase.STATE_NONE || _animator is null) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // The time counts only once the appear state is current; above 1 means the clip has played
        // through.
        if (info.IsName(START + _animatIndex.ToString(CultureInfo.InvariantCulture)) && info.normalizedTime > 1f) AppearComplete();
    }

    /// <summary>
    /// Changing the status first makes this run once for each appear clip. The loop number is drawn
    /// from 1 to 7.
    /// </summary>
    public void AppearComplete()
    {
        actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
        _animator?.Play(LOOP + CombatRandom.Source.Range(1, 8).ToString(CultureInfo.InvariantCulture), 0, 0f);
        if (_needBack) _timer = actor.AddLifeTimer(5f, ReturnHandle);
    }

    public void ReturnHandle()
    {
        actor.SetStatus(EnemyBase.STATE_NONE);
        _animator?.CrossFade(OVER + _animatIndex.ToString(CultureInfo.InvariantCulture), 0.2f, 0);
        _timer = actor.AddLifeTimer(5f, InitAppear);
    }

    /// <summary>
    /// A _timer of 0 means none is pending. Removing a pending one keeps its callback from running
    /// on a dead enemy, and clearing the number makes a second call harmless.
    /// </summary>
    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_timer == 0) return;
        TimerManager.Instance.RemoveEvent(_timer);
        _timer = 0;
    }
}
