using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

/// <summary>
/// An enemy whose behaviour is assembled from the controls its monster row lists. The controls are
/// built at every renewal: all of them exist before the first is initialised, so a status set in one
/// control's set-up reaches the later ones before theirs. A kind that leaves nothing behind its life
/// is rewound from the enemy's last life instead of made anew.
/// </summary>
public class AIControlEnemy : EnemyBase
{
    protected readonly List<AIControlBase> _aiControl = new();
    private readonly List<AIControlBase> _retiredControls = new();
    public uint aiType;

    public IReadOnlyList<AIControlBase> Controls => _aiControl;

    public override void ReNew()
    {
        base.ReNew();
        _animator = _model?.GetComponentInChildren<Animator>(true);
        InitEuler();
        InitAIControlle();
    }

    public void InitEuler()
    {
        var enler = Row.enler;
        if (string.IsNullOrEmpty(enler) || _model is null) return;
        _model.transform.localEulerAngles = MonsterDataExtend.GetVector3(enler, 0, ',');
    }

    public void InitAIControlle()
    {
        RetireControls();
        var row = Row;
        if (row.ai is null || row.ai.Count == 0)
        {
            _retiredControls.Clear();
            return;
        }
        foreach (var id in row.ai)
        {
            _aiControl.Add(TakeRetired(id) ?? AIControls.Create(id, this));
            aiType = id;
        }
        _retiredControls.Clear();
        var param = row.ai_param;
        for (int i = 0; i < _aiControl.Count; i++)
            _aiControl[i].Init(param is not null && i < param.Count ? param[i] : null);
    }

    /// <summary>Moves the controls off the list; the rewindable ones wait for the next renewal.</summary>
    private void RetireControls()
    {
        foreach (var c in _aiControl)
            if (c.Rewindable && c.kindId != AIControlBase.NoKind) _retiredControls.Add(c);
        _aiControl.Clear();
    }

    private AIControlBase? TakeRetired(uint id)
    {
        for (int i = 0; i < _retiredControls.Count; i++)
        {
            var c = _retiredControls[i];
            if (c.kindId != id) continue;
            _retiredControls.RemoveAt(i);
            c.Rewind();
            return c;
        }
        return null;
    }

    protected override void Update()
    {
        base.Update();
        if (DisAbleUpdate() || !gameObject.activeSelf) return;
        // a control may end the life (leave, die with action 1) and so empty the list
        for (int i = 0; i < _aiControl.Count; i++) _aiControl[i].Update();
        StatusHandle();
    }

    public void StatusHandle()
    {
        if (!CanAttack()) return;
        if (ShootPointHandle() < 0) return;
        var state = Row.shoot_animat;
        if (!string.IsNullOrEmpty(state) && _animator is not null) _animator.Play(state, 0, 0f);
    }

    public override void SetStatus(uint value)
    {
        base.SetStatus(value);
        for (int i = 0; i < _aiControl.Count; i++) _aiControl[i].SetStatus(value);
    }

    public override void SetFrozen(bool value)
    {
        base.SetFrozen(value);
        for (int i = 0; i < _aiControl.Count; i++) _aiControl[i].SetFrozen(value);
    }

    public override void SetSlient(bool value)
    {
        base.SetSlient(value);
        for (int i = 0; i < _aiControl.Count; i++) _aiControl[i].SetSlient(value);
    }

    public override void BeHitEffect(Color color)
    {
        base.BeHitEffect(color);
        for (int i = 0; i < _aiControl.Count; i++) _aiControl[i].BeHitEffect(color);
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        base.Dead(reson, action);
        for (int i = 0; i < _aiControl.Count; i++) _aiControl[i].Dead(reson, action);
        if (action == 1) RetireControls();
    }

    public bool HasAI<T>() where T : AIControlBase
    {
        foreach (var c in _aiControl)
            if (c is T) return true;
        return false;
    }
}
