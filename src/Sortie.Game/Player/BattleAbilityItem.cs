/*
 * Fills one talent icon from its data row, where the icon and the name label are both optional
 * nodes.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>One talent icon with its name.</summary>
public sealed class BattleAbilityItem
{
    public readonly GameObject gameObject;
    private readonly UILabel? _name;
    private readonly UISprite? _icon;

    public UILabel? name => _name;

    public BattleAbilityItem(GameObject node)
    {
        gameObject = node;
        _name = node.transform.Find("name")?.gameObject.GetComponent<UILabel>();
        _icon = node.transform.Find("icon")?.gameObject.GetComponent<UISprite>();
    }

    public void SetInfo(TalentItem talent)
    {
        string name = BattleModel.Instance.talentModel.GetTalentName(talent.id);
        var row = talent.talentData;
        if (_icon is not null) _icon.spriteName = row?.icon ?? "";
        if (_name is null) return;
        // The name is a format text that takes the talent's value. It is shown unformatted when
        // the row is missing or learn_num is 1.
        _name.text = row is null || row.learn_num == 1 ? name : WordFormat.Format(name, [talent.GetValue()]);
    }
}
