/*
 * Keeps a fixed set of ability rows and refills them from one fighter and its role record. Show
 * stores both, opens the panel if it is closed and refreshes; after that, replies heard through
 * MechaReplies and language changes run the same RefreshInfo. Listening lasts from OpenView to
 * CloseView. GetLevel and LevelAt also serve MechaPropertyItem, and turn missing entries into a
 * logged 0 so that short records do not throw.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The ability bars beside the mecha details: one <see cref="MechaPropertyItem"/> per display index.
/// The display order is <see cref="AbilityType.displayOrder"/>; only display indices 0 to 5 have a bar scale.
/// </summary>
public sealed class MechaPropertyPanel : PanelBase
{
    private MechaReplies? _mechaReplies; // the roster's mecha changes, while open
    /// <summary>Display index → ability type.</summary>
    public static IReadOnlyList<int> abilityList => AbilityType.displayOrder;

    /// <summary>The bar scale of display indices 0 to 5.</summary>
    public static readonly IReadOnlyList<uint> maxValue = [16, 15, 6, 8, 10, 15];

    /// <summary>
    /// MechaPropertyItem finds the percentage row by the length of abilityList, so this count has
    /// to agree with it, or the last row is drawn in another form.
    /// </summary>
    public const int ItemCount = 8;

    private readonly List<MechaPropertyItem> _propertyList = new();
    private PFighter? _fighter;
    private SysRoleData? _roleData;

    public IReadOnlyList<MechaPropertyItem> items => _propertyList;

    public PFighter? fighter => _fighter;

    /// <summary>The role's maximum level at display index <paramref name="type"/> (element 2 of that row); 0 without one, logged.</summary>
    public static int GetLevel(int type, SysRoleData? roleData)
    {
        // The maximum is the third value, so a row of two counts as having none.
        if (roleData is null || type < 0 || type >= roleData.ability.Count || roleData.ability[type].Count < 3)
        {
            DebugLog.Warning($"MechaPropertyPanel.GetLevel: role {roleData?.unikey.ToString(CultureInfo.InvariantCulture) ?? "(none)"} has no maximum at display index {type.ToString(CultureInfo.InvariantCulture)}; 0 is used");
            return 0;
        }
        return roleData.ability[type][2];
    }

    /// <summary>Entry <paramref name="index"/> of a fighter's levels; a stored record can hold fewer than eight (0, logged).</summary>
    public static uint LevelAt(PFighter fighter, int index)
    {
        if (index >= 0 && index < fighter.ability.Count) return fighter.ability[index];
        DebugLog.Warning($"Mecha {fighter.fighterID.ToString(CultureInfo.InvariantCulture)} holds {fighter.ability.Count.ToString(CultureInfo.InvariantCulture)} ability levels; display index {index.ToString(CultureInfo.InvariantCulture)} counts as 0");
        return 0;
    }

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        for (int i = 0; i < ItemCount; i++)
        {
            string path = "xinxi/property_" + i.ToString(CultureInfo.InvariantCulture);
            var go = FindChild(path);
            if (go is null) DebugLog.Error($"MechaPropertyPanel: the template has no \"{path}\"");
            // Added even when the child is missing, so that list positions stay equal to display
            // indices.
            _propertyList.Add(new MechaPropertyItem(go));
        }
    }

    /// <summary>
    /// The skin may differ from the one the fighter wears; the role row found for it supplies the
    /// skin used for bonuses.
    /// </summary>
    public void Show(PFighter value, uint currentSkinSkin)
    {
        _fighter = value;
        _roleData = GameInfoModel.Instance.GetRoleData(value.fighterID, currentSkinSkin);
        // The number logged is the fighter id times 1000 plus the skin, so fighter 1 with skin 2
        // reads 1002. The null row is kept, which makes RefreshInfo return early.
        if (_roleData is null) DebugLog.Warning($"MechaPropertyPanel: no role row {(value.fighterID * 1000 + currentSkinSkin).ToString(CultureInfo.InvariantCulture)}; the bars keep their state");
        if (!isOpen) UIManager.Instance.OpenView<MechaPropertyPanel>(true);
        RefreshInfo(null);
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        Listen();
    }

    /// <summary>
    /// Listening ends as soon as the base call returns, without waiting for the animatclose
    /// callback.
    /// </summary>
    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Unlisten();
    }

    /// <summary>
    /// Drops earlier subscriptions first, so opening twice does not refresh twice per reply. The
    /// MechaReplies object is made on first use and reused on later openings.
    /// </summary>
    private void Listen()
    {
        Unlisten();
        (_mechaReplies ??= new MechaReplies(() => RefreshInfo(null), abilities: true)).Listen();
    }

    private void Unlisten()
    {
        _mechaReplies?.Unlisten();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        RefreshInfo(null);
    }

    /// <summary>
    /// The event argument is not read. Before Show has supplied a fighter and a role row, a call
    /// does nothing, so a language change may come at any time after Awake.
    /// </summary>
    public void RefreshInfo(MyEvent? e)
    {
        if (_fighter is null || _roleData is null) return;
        // Stops at the shorter list, as a role may have fewer ability rows than the panel has
        // items.
        for (int r = 0; r < _roleData.ability.Count && r < _propertyList.Count; r++)
            _propertyList[r].Refresh(_roleData.ability[r], r, _fighter, _roleData.skinID);
        // Drawn apart from the loop because its percentage needs no ability row from the role.
        // Awake must have filled the list, since this index is not checked.
        _propertyList[ItemCount - 1].Refresh(null, ItemCount - 1, _fighter, _roleData.skinID);
    }
}
