using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// The big enemy mecha of the black-hole episode: placed at its fixed pose, it fires while its status
/// is exactly 7 and leaves when the episode ends.
/// </summary>
public class EnemyMecha : EnemyBase
{
    public const string ChangeToUIPath = "Other/ChangeToUI";

    protected bool _changeToUI;
    protected GameObject? _changeGo;

    public bool IsChangedToUI => _changeToUI;
    public GameObject? ChangeGo => _changeGo;

    public override void ReNew()
    {
        base.ReNew();
        var t = transform;
        t.localScale = new Vector3(8, 8, 8);
        t.localEulerAngles = new Vector3(-40, 180, 0);
        t.position = new Vector3(0, -8, 8);
        SetStatus(STATE_ATTACK_HIT_BEHIT);
    }

    protected override void Update()
    {
        base.Update();
        if (DisAbleUpdate() || !gameObject.activeSelf) return;
        if (status == STATE_ATTACK_HIT_BEHIT) ShootPointHandle();
    }

    /// <summary>Hands the mecha to the model display: it stops, sits under the holder's "animat" and draws on the model layer.</summary>
    public void ChangeToUI()
    {
        SetStatus(STATE_NONE);
        if (ResourcesManager.GetRes(ChangeToUIPath) is not GameObject template)
        {
            DebugLog.Error($"EnemyMecha: \"{ChangeToUIPath}\" is missing; the mecha stays where it is");
            return;
        }
        _changeGo = Objects.Instantiate(template);
        var holder = _changeGo.transform.Find("animat");
        if (holder is null) DebugLog.Warning($"EnemyMecha: \"{ChangeToUIPath}\" has no child \"animat\"; the mecha sits under its root");
        transform.SetParent(holder ?? _changeGo.transform, false);
        foreach (var c in GetComponentsInChildren<Transform>(true)) c.gameObject.layer = LayerManager.ModelLayer;
        _changeToUI = true;
    }

    /// <summary>Removes the mecha at the end of the episode, without "ENEMY_DEAD".</summary>
    public void Dispose()
    {
        if (_changeGo.Exists()) Objects.Destroy(_changeGo!);
        _changeGo = null;
        if (this.Exists()) Objects.Destroy(gameObject);
        Battle.Actors.RemoveEnemy(this, RemoveEnemyReson.OUT_OF_VIEW);
    }
}
