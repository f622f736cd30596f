using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>A row of the tier-score list: name, rank and rank score.</summary>
public sealed class RankItemDiff5 : RankRow
{
    public UILabel? score;

    protected override void Bind(GameObject go) => score = Label(go, "score");

    protected override void Fill(PRank info)
    {
        if (score is not null) score.text = info.rankScore.ToString(CultureInfo.InvariantCulture);
    }
}
