/*
 * Lays out one icon per learned talent and reuses the icons between refreshes. Refresh reads the
 * talent list, makes the scene's "abilityItem" node the first icon, clones it for the rest and
 * hands each talent to BattleAbilityItem.SetInfo.
 */
using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Player;

/// <summary>The row of learned talents, centred: 120 units apart.</summary>
public sealed class BattleAbility
{
    public const float Spacing = 120f;

    public readonly GameObject gameObject;
    private readonly List<BattleAbilityItem> _list = new();
    /// <summary>
    /// Indexed by the number of talents. Three icons start at -120 and so stand at -120, 0 and 120.
    /// </summary>
    private static readonly int[] _startX = [0, 0, -60, -120, -180];

    public IReadOnlyList<BattleAbilityItem> items => _list;

    public BattleAbility(GameObject node) => gameObject = node;

    /// <summary>The x of the first talent icon: the table up to four, −60 × (count − 1) beyond.</summary>
    public static float StartX(int count) => count < _startX.Length ? _startX[count] : -60 * (count - 1);

    public void Refresh()
    {
        var talents = BattleModel.Instance.talentModel.talentList;
        var template = gameObject.transform.Find("abilityItem")?.gameObject;
        if (template is null) return;
        // The template itself serves as icon 0, so copies are needed only from the second talent
        // on.
        if (_list.Count == 0) _list.Add(new BattleAbilityItem(template));
        if (talents.Count > 0)
        {
            float x0 = StartX(talents.Count);
            for (int i = 0; i < talents.Count; i++)
            {
                if (i >= _list.Count)
                {
                    var copy = Objects.Instantiate(template, template.transform.parent);
                    copy.transform.localPosition = template.transform.localPosition;
                    _list.Add(new BattleAbilityItem(copy));
                }
                var item = _list[i];
                item.gameObject.transform.localPosition = new Vector3(x0 + Spacing * i, -75, 0);
                item.gameObject.SetActive(true);
                item.SetInfo(talents[i]);
            }
        }
        // Icons left over from a longer list are hidden and kept for later; with no talents this
        // hides the template too.
        for (int i = talents.Count; i < _list.Count; i++) _list[i].gameObject.SetActive(false);
    }
}
