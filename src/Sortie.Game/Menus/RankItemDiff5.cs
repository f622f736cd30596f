using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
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
