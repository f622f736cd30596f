using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The damage meter over a running battle: total damage, battle time and damage per second over
/// the last ten seconds; its weapon row hands the chosen weapon to the hero as a pickup would.
/// Developer mode only (F9 in a battle).
/// </summary>
public sealed class TryShootPanel3 : PanelBase
{
    private WeaponContent? _weaponContent1;
    private UILabel? _damage;
    private UILabel? _time;
    private UILabel? _secondDamage;
    private readonly DamageMeter _meter = new();

    public DamageMeter meter => _meter;
    public WeaponContent? weapons => _weaponContent1;

    protected override void Awake()
    {
        base.Awake();
        _weaponContent1 = new WeaponContent(FindChild("weapon"), HandleChange, 0);
        _damage = FindInChild<UILabel>("damage");
        _time = FindInChild<UILabel>("time");
        _secondDamage = FindInChild<UILabel>("secondDamage");
        base.RefreshLanguage();
    }

    public override void OpenView(bool playAnimat)
    {
        if (!BenchGate.Allows("TryShootPanel3"))
        {
            HandleClose();
            return;
        }
        base.OpenView(playAnimat);
    }

    /// <summary>The hero of the running battle takes the chosen weapon.</summary>
    public void HandleChange()
    {
        if (_weaponContent1?.GetCurrentWeapon() is { } row) BattleModel.Instance.GetNewWeapon(row.id);
    }

    protected override void Update()
    {
        base.Update();
        if (!isOpen) return;
        _meter.Step(BattleModel.Instance.allDamage, MechaFightTime.Instance.fightTime);
        if (_damage is not null) _damage.text = _meter.damage;
        if (_time is not null) _time.text = _meter.time;
        if (_secondDamage is not null) _secondDamage.text = _meter.secondDamage;
    }
}
