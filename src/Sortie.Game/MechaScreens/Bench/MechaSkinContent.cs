/*
 * Groups the role table by id once, in the constructor, and keeps one cursor over the ids and one
 * over the rows of the id shown. A step moves a cursor, then RefreshRoleData picks the row list,
 * clamps the skin index and writes both labels, and only then HandleChange runs, so a listener
 * already reads the new Current(). The constructor refreshes without calling HandleChange.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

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

    /// <summary>
    /// With an empty table the answer is 0, which finds no group, so RefreshRoleData falls back to
    /// an empty list and Current() gives null.
    /// </summary>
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
        // The % operator keeps the sign of its left side, hence the added count: with 3 ids,
        // position 0 and step -1, -1 % 3 is -1, and (-1 + 3) % 3 is 2, the last id.
        _position = ((_position + step) % _roleIDList.Count + _roleIDList.Count) % _roleIDList.Count;
        RefreshRoleData();
        HandleChange?.Invoke();
    }

    public void StepSkin(int step)
    {
        if (_roleDataList.Count == 0) return;
        currSkin += step;
        // One correction is enough for the buttons' steps of one: with 4 skins, -1 becomes 3 and 4
        // becomes 0. A bigger jump may still be out of range here and is clamped in
        // RefreshRoleData.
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
