using System.Globalization;
using Sortie.Framework;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// A number from 1 to <c>max</c>: previous wraps 1 to max, next wraps max − 1 to 0 (so next from
/// max − 1 reads 0, as the bench has always done). Type 3 reads "动作:" n, any other "武器模型:" n.
/// </summary>
public sealed class IndexContent : ContentCycler<int>
{
    private readonly int _max;
    private int _number = 1;

    public IndexContent(GameObject? row, Action? handleChange, int type, int max) : base(row, handleChange, type)
    {
        _max = max;
        RefreshWeapon();
    }

    public override void PreHandle()
    {
        _number--;
        if (_number <= 0) _number += _max;
        HandleChange?.Invoke();
        RefreshWeapon();
    }

    public override void NextHandle()
    {
        _number++;
        if (_number >= _max) _number -= _max;
        HandleChange?.Invoke();
        RefreshWeapon();
    }

    public int GetIndex() => _number;

    public void SetIndex(int n)
    {
        _number = n;
        RefreshWeapon();
    }

    protected override bool IsEmpty(int entry) => false;

    protected override string Text(int entry) => (_type == 3 ? "动作:" : "武器模型:") + _number.ToString(CultureInfo.InvariantCulture);
}
