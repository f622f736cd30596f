/*
 * Sets up and tears down a battle around the shared singletons. Entering publishes the battle
 * context, loads affixes, formations, drops and passive skills, registers the director and the
 * clock for updates, then starts the fight. Leaving ends the fight, then stops sounds and tweens
 * and clears the HUD. The steps of entry depend on each other, so keep their order.
 */
using System.Collections;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Platform;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>The battle (type 1): battle start and teardown.</summary>
public sealed class BattleScene : SceneChangeBase
{
    public override bool IsSceneMatched(SysSceneData mapVo) => mapVo.type == SCENE_TYPE_BATTLE;

    public override void EnterScene(SysSceneData mapVo)
    {
        var director = SceneControl.Instance;
        // Must come first: the skill and model setup below goes through BattleContext.Current.
        BattleContext.Publish();
        AffixManager.Instance.Init(SceneControl.Player?.affixList);
        ArrayDataManager.Instance.InitArrayData();
        // Needs the affixes loaded two lines above. The floor at 0 matters because the cast to
        // uint would turn -1 into 4294967295.
        if (SceneControl.Model is { } model) model.StartFloor = (uint)Math.Max(0, AffixManager.Instance.GetValueByType(14));
        DropManager.Instance.InitWeaponData();
        DropManager.Instance.InitMechaData();
        BattleContext.Current.Skills.InitPassiveAbility();
        BattleContext.Current.Model.InitData();
        var hub = Engine.Instance;
        // The HasUpdate checks here and for the clock keep a repeated entry from registering the
        // same object twice.
        if (hub is not null && !hub.HasUpdate(director)) hub.addUpdate(director);
        var clock = MechaFightTime.Instance;
        clock.ResetForBattle();
        if (hub is not null && !hub.HasUpdate(clock)) hub.addUpdate(clock);
        director.Clear();
        FighterManager.Instance.InitData();
        director.StartFight();
        EffectPool.Instance.Clear();
        // The pool starts empty for this battle: the team's own effects are made now, not at their
        // first use in the fight.
        foreach (var hero in FighterManager.Instance.GetFightList())
            (hero.actor as MechaHero)?.ReadyEffects();
        BulletFactory.Instance.SetColorStr(mapVo.property);
        AdsManager.Instance.PreLoadAliveAds();
    }

    public override void LeaveScene(SysSceneData mapVo)
    {
        SceneControl.Instance.ExitFight();
        SoundManager.Instance.StopAll();
        Tweens.KillAll();
        BattleContext.Current.Screens.ClearHud();
        AdsManager.Instance.ShowAliveAdsHandle();
        // Only select mode 0 forgets the chosen sector; other modes keep it.
        if (SceneControl.Model is { SelectMode: 0 } model) model.SelectSector = 0;
    }
}
