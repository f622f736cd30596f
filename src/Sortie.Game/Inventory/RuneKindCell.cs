/*
 * Draws the parts that rune cells have in common, while a subclass supplies the wording of the
 * bonus text through Content. The subclass stores a rune in runeVo and then calls Refresh, which
 * looks up the data row and fills whichever labels and sprites the template has.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>A cell showing one rune kind: name, bonus text, icon, level, type frame and the owned count.</summary>
public abstract class RuneKindCell
{
    /// <summary>
    /// The concrete cell's name, passed along with each data row lookup.
    /// </summary>
    private readonly string _owner;
    public SysRuneData? _runeData;
    public UILabel? content;
    public GameObject gameObject;
    public UILabel? getInfo;
    public UISprite? icon;
    public UISprite? iconBg;
    public UISprite? lv;
    public UILabel? name;
    /// <summary>
    /// Must be set before Refresh; while it is null, Refresh leaves the cell untouched.
    /// </summary>
    public PRune? runeVo;

    protected RuneKindCell(GameObject go, string owner)
    {
        _owner = owner;
        gameObject = go;
        content = RuneText.Label(go, "property");
        getInfo = RuneText.Label(go, "getinfo");
        icon = RuneText.Sprite(go, "icon");
        iconBg = RuneText.Sprite(go, "icon/ditu");
        lv = RuneText.Sprite(go, "lv");
        name = RuneText.Label(go, "name");
    }

    /// <summary>The cell's bonus text of the rune's property list.</summary>
    protected abstract string Content(IReadOnlyList<float> property);

    public void Refresh()
    {
        if (runeVo is null) return;
        _runeData = RuneText.Row(runeVo.id, _owner);
        // A failed lookup leaves the previous texts and sprites in place but has already set
        // _runeData to null.
        if (_runeData is null) return;
        if (name is not null) name.text = LanguageManager.GetWord(_runeData.name);
        // Calls the subclass, which is how the bulk sale's cell gets its own closing marks.
        if (content is not null) content.text = Content(_runeData.property);
        RuneText.SetSprite(icon, _runeData.resourceID);
        RuneText.SetSprite(lv, RuneText.Level(_runeData.level));
        RuneText.SetSprite(iconBg, RuneEquipChangeView.GetBgNameByType(_runeData.type));
        if (getInfo is not null) getInfo.text = RuneText.Owned(runeVo);
    }
}
