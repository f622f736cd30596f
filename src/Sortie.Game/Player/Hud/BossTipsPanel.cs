/*
 * Holds the hero still while a boss is introduced. OpenView takes control away and picks the
 * portrait from API.CurrentBoss; the button's CloseHandle sends BOSS_START, gives control back and
 * closes the panel.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A boss introduction naming one of three bosses; dismissing it starts the fight.</summary>
public sealed class BossTipsPanel : PanelBase
{
    public const string BOSS_START = "BOSS_START";
    private readonly List<UISprite?> _bossList = new();

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        // The order matters: BossSprite returns indexes into this list, so 0 is "boss/x", 1 is
        // "boss/z" and 2 is "boss/f".
        foreach (var path in new[] { "boss/x", "boss/z", "boss/f" }) _bossList.Add(FindInChild<UISprite>(path));
        if (FindChild("btn_default") is { } btn) UIEventListener.Get(btn).onClick = CloseHandle;
        base.RefreshLanguage();
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        if (BattleModel.Hero is { } hero)
        {
            hero.NormalTimeScale();
            hero.EnableControl(false);
        }
        SetBossType();
    }

    /// <summary>
    /// Ids without their own case, including the 0 used when boss data is missing, get portrait 0.
    /// </summary>
    public static int BossSprite(uint monsterId) => monsterId switch { 13010 => 1, 15010 => 2, _ => 0 };

    public void SetBossType()
    {
        if (API.CurrentBoss is not EnemyBase boss || !boss.Exists()) return;
        // All portraits are hidden first, so one from an earlier opening cannot remain beside the
        // new one.
        foreach (var s in _bossList) s?.gameObject.SetActive(false);
        int shown = BossSprite(boss.monsterVo?.sysMonsterData?.id ?? 0);
        _bossList[shown]?.gameObject.SetActive(true);
    }

    public void CloseHandle(GameObject? go)
    {
        CommonDispatcher.Instance.dispatchEvent(BOSS_START);
        BattleModel.Hero?.EnableControl(true);
        CloseView(true, null);
    }
}
