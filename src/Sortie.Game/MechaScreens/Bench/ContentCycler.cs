using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// A selector row of the designers' bench: "previous" and "next" buttons step through entries
/// (wrapping at both ends), run <see cref="HandleChange"/> and relabel; the label shows "无" while
/// <see cref="SetNone"/> is set or the entry is empty.
/// </summary>
public abstract class ContentCycler<T>
{
    public const string NoneText = "无";

    protected readonly List<T> _weaponDatas = new();
    protected int _currWeapon;
    protected bool _none;
    protected readonly int _type;
    private readonly UILabel? _label;

    public Action? HandleChange;

    protected ContentCycler(GameObject? row, Action? handleChange, int type = 0)
    {
        HandleChange = handleChange;
        _type = type;
        if (row is null) return;
        _label = row.transform.Find("label")?.gameObject.GetComponent<UILabel>();
        if (row.transform.Find("previous")?.gameObject is { } previous) UIEventListener.Get(previous).onClick = _ => PreHandle();
        if (row.transform.Find("next")?.gameObject is { } next) UIEventListener.Get(next).onClick = _ => NextHandle();
    }

    public IReadOnlyList<T> entries => _weaponDatas;
    public int index => _currWeapon;
    public string text => _none || IsEmpty(GetCurrentWeapon()) ? NoneText : Text(GetCurrentWeapon()!);

    public virtual void PreHandle()
    {
        if (_weaponDatas.Count == 0) return;
        _currWeapon--;
        if (_currWeapon < 0) _currWeapon += _weaponDatas.Count;
        HandleChange?.Invoke();
        RefreshWeapon();
    }

    public virtual void NextHandle()
    {
        if (_weaponDatas.Count == 0) return;
        _currWeapon++;
        if (_currWeapon >= _weaponDatas.Count) _currWeapon -= _weaponDatas.Count;
        HandleChange?.Invoke();
        RefreshWeapon();
    }

    public void RefreshWeapon()
    {
        if (_label is not null) _label.text = text;
    }

    public T? GetCurrentWeapon() => _currWeapon >= 0 && _currWeapon < _weaponDatas.Count ? _weaponDatas[_currWeapon] : default;

    public void SetNone(bool value)
    {
        _none = value;
        RefreshWeapon();
    }

    /// <summary>Selects the first entry that matches, relabels, runs no action; no match leaves the index.</summary>
    protected void Select(Func<T, bool> match)
    {
        int i = _weaponDatas.FindIndex(e => !IsEmpty(e) && match(e));
        if (i >= 0) _currWeapon = i;
        RefreshWeapon();
    }

    protected virtual bool IsEmpty(T? entry) => entry is null;

    protected abstract string Text(T entry);

    protected static IEnumerable<TRow> Rows<TRow>() where TRow : class =>
        DataCenter.Instance.getDicByType<TRow>()?.Values ?? Enumerable.Empty<TRow>();
}
