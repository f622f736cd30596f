using Sortie.Framework;

namespace Sortie.Game.MechaScreens;

/// <summary>The element spawned enemies take: 2 (its word "克"), 1 ("无"), 5 ("被克").</summary>
public sealed class MonsterContent : ContentCycler<int>
{
    public MonsterContent(GameObject? row, Action? handleChange = null) : base(row, handleChange)
    {
        _weaponDatas.AddRange([2, 1, 5]);
        RefreshWeapon();
    }

    protected override bool IsEmpty(int entry) => false;

    protected override string Text(int entry) => entry switch { 2 => "克", 5 => "被克", _ => NoneText };
}
