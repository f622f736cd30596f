/*
 * Binds the labels and sprites of one ranked-list row by child name and fills them from a PRank.
 * RankRow calls Bind from InitComponent, and Fill from SetInfo once the row is placed and its name
 * and rank are written. A child may be missing from the template, so writes are guarded against
 * null.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>A row of the ranked list: stage, rank, bonus, time, score and up to three icons (mecha, two weapons).</summary>
public sealed class RankItem : RankRow
{
    public UILabel? wave, affix, time, score;
    public readonly UISprite?[] icons = new UISprite?[3];
    private UISprite? _badge;

    protected override void Bind(GameObject go)
    {
        wave = Label(go, "wave");
        affix = Label(go, "affix");
        time = Label(go, "time");
        score = Label(go, "score");
        _badge = Sprite(go, "badge");
        for (int i = 0; i < 3; i++) icons[i] = Sprite(go, "icon" + i.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Fill(PRank info)
    {
        var p = info.progress;
        if (wave is not null) wave.text = StageText(p.wave);
        if (affix is not null) affix.text = "+" + p.affix.ToString(CultureInfo.InvariantCulture) + "%";
        if (time is not null) time.text = TimeText(p.diff);
        if (score is not null) score.text = ScoreText(p);
        SetBadge(_badge, info.rank);
        // Entry 0 is a mecha key, later entries are weapon keys. With two fighters icon 2 is
        // switched off, as SetInfo may refill a row.
        for (int i = 0; i < 3; i++)
        {
            if (i >= p.fighters.Count) icons[i]?.gameObject.SetActive(false);
            else if (i == 0) SetMechaIcon(icons[i], p.fighters[0]);
            else SetWeaponIcon(icons[i], p.fighters[i]);
        }
    }
}
