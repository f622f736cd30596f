/*
 * Fills one weekly-list row from a PRank through the Bind and Fill hooks that RankRow calls. This
 * list reads the fighters differently from RankItem: entry 0 is still a mecha key, but entry 1 is
 * a plain count of evacuated units. Missing children are tolerated throughout.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>A row of the weekly list: one mecha icon, the evacuated count and the top-10 and top-3 highlights.</summary>
public sealed class RankItemMode3 : RankRow
{
    public const string EvacuatedText = "撤离机体：";

    public UILabel? wave, affix, time, score, count;
    public UISprite? icon;
    public GameObject? top10, top3;
    private UISprite? _badge;

    protected override void Bind(GameObject go)
    {
        wave = Label(go, "wave");
        affix = Label(go, "affix");
        time = Label(go, "time");
        score = Label(go, "score");
        count = Label(go, "count");
        icon = Sprite(go, "icon0");
        top10 = go.transform.Find("top10")?.gameObject;
        top3 = go.transform.Find("top3")?.gameObject;
        _badge = Sprite(go, "badge");
    }

    protected override void Fill(PRank info)
    {
        var p = info.progress;
        if (wave is not null) wave.text = StageText(p.wave);
        // Cleared so that the template's own text does not show; this list writes no affix value.
        if (affix is not null) affix.text = "";
        if (time is not null) time.text = TimeText(p.diff);
        if (score is not null) score.text = ScoreText(p);
        if (p.fighters.Count > 0) SetMechaIcon(icon, p.fighters[0]);
        else icon?.gameObject.SetActive(false);
        // A record without the evacuated entry counts none.
        uint evacuated = p.fighters.Count > 1 ? p.fighters[1] : 0;
        if (count is not null) count.text = EvacuatedText + evacuated.ToString(CultureInfo.InvariantCulture);
        // Rank 0 means unranked and would pass the upper bound, so it is excluded. Rank 2 lights
        // both highlights, rank 7 top10 alone.
        top10?.SetActive(info.rank != 0 && info.rank <= 10);
        top3?.SetActive(info.rank != 0 && info.rank <= 3);
        SetBadge(_badge, info.rank);
    }
}
