using System.Globalization;
using Sortie.Data.Records;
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

/// <summary>Weapons with model pieces, for arming a shown mecha.</summary>
public sealed class WeaponMechaContent : ContentCycler<SysWeaponData>
{
    public WeaponMechaContent(GameObject? row, Action? handleChange) : base(row, handleChange)
    {
        _weaponDatas.AddRange(Rows<SysWeaponData>().Where(r => r.resource.Count > 0));
        RefreshWeapon();
    }

    protected override string Text(SysWeaponData entry) => LanguageManager.GetWord(entry.name);

    /// <summary>The role's first enhance weapon, without running the action.</summary>
    public void CoverWeapon(SysRoleData role) => Select(w => role.enhance_weapon.Contains(w.id));
}

/// <summary>Role rows with skills.</summary>
public sealed class MechaContent : ContentCycler<SysRoleData>
{
    public MechaContent(GameObject? row, Action? handleChange) : base(row, handleChange)
    {
        _weaponDatas.AddRange(Rows<SysRoleData>().Where(r => r.skill.Count > 0));
        RefreshWeapon();
    }

    protected override string Text(SysRoleData entry) => LanguageManager.GetWord("mechaName" + entry.id.ToString(CultureInfo.InvariantCulture));

    public void TurnMecha(uint id) => Select(r => r.id == id);
}

/// <summary>Head pieces of a role's element; no bench panel makes one.</summary>
public sealed class HeadContent : ContentCycler<SysHeadData>
{
    public HeadContent(GameObject? row, Action? handleChange) : base(row, handleChange) { }

    public void InitData(SysRoleData role)
    {
        _weaponDatas.Clear();
        _weaponDatas.AddRange(Rows<SysHeadData>().Where(h => h.color == role.property));
        _currWeapon = 0;
        RefreshWeapon();
    }

    protected override string Text(SysHeadData entry) => LanguageManager.GetWord(entry.name);
}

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

/// <summary>Open weapons; type 1 starts with an empty entry.</summary>
public sealed class WeaponContent : ContentCycler<SysWeaponData?>
{
    public WeaponContent(GameObject? row, Action? handleChange, int type = 0) : base(row, handleChange, type)
    {
        if (type == 1) _weaponDatas.Add(null);
        _weaponDatas.AddRange(Rows<SysWeaponData>().Where(r => r.isOpen));
        RefreshWeapon();
    }

    protected override string Text(SysWeaponData? entry) => LanguageManager.GetWord(entry!.name);

    public void SetWeapon(uint id) => Select(w => w!.id == id);
}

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

/// <summary>For each model number 1 to max, the first weapon with pieces showing it (numbers without one are skipped).</summary>
public sealed class WeaponModelContent : ContentCycler<SysWeaponData>
{
    private readonly int _max;

    public WeaponModelContent(GameObject? row, Action? handleChange, int type, int max) : base(row, handleChange, type)
    {
        _max = max;
        var withPieces = Rows<SysWeaponData>().Where(r => r.resource.Count > 0).ToList();
        for (int n = 1; n <= max; n++)
        {
            if (withPieces.Find(r => r.show_action == n) is { } row1) _weaponDatas.Add(row1);
        }
        RefreshWeapon();
    }

    protected override string Text(SysWeaponData entry) =>
        "武器模型" + (entry.show_action >= 1 && entry.show_action <= _max ? entry.show_action.ToString(CultureInfo.InvariantCulture) : "");

    public void SetIndex(SysWeaponData row)
    {
        if (row.show_action >= 1 && row.show_action <= _max) Select(w => w.show_action == row.show_action);
    }
}

/// <summary>Every skill of the role table with a row, in order of first appearance; its use button fires it.</summary>
public sealed class SkillContent : ContentCycler<SysSkillData>
{
    public SkillContent(GameObject? row, Action? useSkill) : base(row, null)
    {
        var seen = new HashSet<uint>();
        foreach (var role in Rows<SysRoleData>())
        {
            foreach (uint id in role.skill)
            {
                if (id == 0 || !seen.Add(id)) continue;
                if (DataCenter.Instance.getSysVoByID<SysSkillData>(id, false) is { } skill) _weaponDatas.Add(skill);
            }
        }
        if (row?.transform.Find("use")?.gameObject is { } use) UIEventListener.Get(use).onClick = _ => useSkill?.Invoke();
        RefreshWeapon();
    }

    protected override string Text(SysSkillData entry) => LanguageManager.GetWord(entry.name);

    public bool HasSkill(uint id) => _weaponDatas.Exists(s => s.id == id);
}

/// <summary>
/// Two rows: the mecha (role ids in order of first appearance, wrapping both ways) and its skins
/// (that id's rows, wrapping; the index is held within the rows of the mecha shown).
/// </summary>
public sealed class MechaSkinContent
{
    private readonly Dictionary<uint, List<SysRoleData>> _role = new();
    private readonly List<uint> _roleIDList = new();
    private List<SysRoleData> _roleDataList = new();
    private int _position;
    private readonly UILabel? _weapon;
    private readonly UILabel? _proper;

    public uint currID => _roleIDList.Count > 0 ? _roleIDList[_position] : 0;
    public int currSkin { get; private set; }
    public Action? HandleChange;

    public MechaSkinContent(GameObject? mechaRow, GameObject? skinRow, Action? handleChange)
    {
        HandleChange = handleChange;
        foreach (var row in DataCenter.Instance.getDicByType<SysRoleData>()?.Values ?? Enumerable.Empty<SysRoleData>())
        {
            if (!_role.TryGetValue(row.id, out var rows))
            {
                _role[row.id] = rows = new List<SysRoleData>();
                _roleIDList.Add(row.id);
            }
            rows.Add(row);
        }
        // Start on role 1 when the table has it.
        _position = Math.Max(0, _roleIDList.IndexOf(1));
        _weapon = Bind(mechaRow, () => StepMecha(-1), () => StepMecha(1));
        _proper = Bind(skinRow, () => StepSkin(-1), () => StepSkin(1));
        RefreshRoleData();
    }

    private static UILabel? Bind(GameObject? row, Action previous, Action next)
    {
        if (row is null) return null;
        if (row.transform.Find("previous")?.gameObject is { } p) UIEventListener.Get(p).onClick = _ => previous();
        if (row.transform.Find("next")?.gameObject is { } n) UIEventListener.Get(n).onClick = _ => next();
        return row.transform.Find("label")?.gameObject.GetComponent<UILabel>();
    }

    public string mechaText => Current() is { } row ? LanguageManager.GetWord("mechaName" + row.id.ToString(CultureInfo.InvariantCulture)) : ContentCycler<int>.NoneText;

    public string skinText => Current()?.property_string ?? "";

    public void StepMecha(int step)
    {
        if (_roleIDList.Count == 0) return;
        _position = ((_position + step) % _roleIDList.Count + _roleIDList.Count) % _roleIDList.Count;
        RefreshRoleData();
        HandleChange?.Invoke();
    }

    public void StepSkin(int step)
    {
        if (_roleDataList.Count == 0) return;
        currSkin += step;
        if (currSkin < 0) currSkin += _roleDataList.Count;
        if (currSkin >= _roleDataList.Count) currSkin -= _roleDataList.Count;
        RefreshRoleData();
        HandleChange?.Invoke();
    }

    public void RefreshRoleData()
    {
        _roleDataList = _role.TryGetValue(currID, out var rows) ? rows : new List<SysRoleData>();
        // A mecha with fewer skins than the index shows its last one.
        currSkin = Math.Clamp(currSkin, 0, Math.Max(0, _roleDataList.Count - 1));
        if (_weapon is not null) _weapon.text = mechaText;
        if (_proper is not null) _proper.text = skinText;
    }

    public SysRoleData? Current() => currSkin < _roleDataList.Count ? _roleDataList[currSkin] : null;
}
