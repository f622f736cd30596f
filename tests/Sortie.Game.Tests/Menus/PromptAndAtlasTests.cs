/*
 * Checks the coach prompts that the menu offers one at a time, the stamina purchase, the atlas
 * registry and the snapping of the hub cube. Most tests start a client without the menu scene, set
 * the player record and the stored marks, call the controller, then read the confirm dialog or the
 * messages sent. Marks are stored under a key that ends in the player id, which is 7 in the
 * fixture, while pending flags live on the shared controller instance.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Menus;

/// <summary>The menu prompts and the atlas registry.</summary>
public sealed class PromptAndAtlasTests
{
    /// <summary>
    /// Null means that no confirm dialog is open, whether the panel was never created or has been
    /// closed. The child's odd name is the template's own and must match it exactly.
    /// </summary>
    private static string? Dialog(MenuFixture f) =>
        f.ui.FindView<ConfirmPanel>() is { isOpen: true } c ? c.FindInChild<UILabel>("content/YOU WILL LOSE YOUR SHIP!")!.text : null;

    /// <summary>
    /// The rows walk down the chain: each one settles the prompts before it, so the next condition
    /// decides. The last row has a ratio of 37 at wave 15, which leaves nothing to offer.
    /// </summary>
    [Theory]
    // cube mark, mode mark, first wave, ratio, owned mechas -> dialog word (or none), cube hint pending
    [InlineData(0, 0, 0u, 0, 1, null, true)]
    [InlineData(1, 0, 0u, 0, 1, "CoachController.desc10", false)]
    [InlineData(1, 1, 30u, 0, 1, "CoachController.desc8", false)]
    [InlineData(1, 1, 10u, 5, 2, "CoachController.desc5", false)]
    [InlineData(1, 1, 15u, 0, 1, "CoachController.desc9", false)]
    [InlineData(1, 1, 15u, 37, 1, null, false)]
    public void CheckCoach_offers_the_first_pending_prompt_only(int cubeMark, int modeMark, uint wave, int ratio, int owned, string? word, bool cube)
    {
        using var f = new MenuFixture(loadScene: false);
        var player = f.Net.Player;
        player.myDiffInfo = [new PDiffProgress { wave = wave, ratio = ratio }];
        // Starts at 1 because the fixture already gives the player one mecha; owned = 2 adds just
        // id 2.
        for (int i = 1; i < owned; i++) player.fighters.Add(new PFighter { fighterID = (uint)(i + 1), status = 4 });
        Settings.SetInt("CoachSquare7", cubeMark);
        Settings.SetInt("CoachMode7", modeMark);
        // The pass mark stays unset only for the row at wave 30, the one that expects desc8.
        Settings.SetInt("coachPass7", wave >= 30 ? 0 : 1);
        var coach = CoachController.Instance;
        coach.CheckCoach();
        Assert.Equal(word is null ? null : LanguageManager.GetWord(word), Dialog(f));
        Assert.Equal(cube, coach.coachSquare);
    }

    [Fact]
    public void A_lost_battle_offers_strengthening_and_keeps_stopping_the_chain_until_accepted()
    {
        using var f = new MenuFixture(loadScene: false);
        Settings.SetInt("CoachSquare7", 1);
        Settings.SetInt("CoachMode7", 1);
        // Index 2 is sector 13 in the fixture's list, so one sector is closed here.
        f.Net.Player.sectors[2].isActive = false;
        var coach = CoachController.Instance;
        int status = 3;
        // The delegate reads the local variable on each call, so assigning status later changes
        // the battle result the controller sees.
        CoachController.BattleStatus = () => status;
        coach.CheckCoach();
        Assert.Equal(LanguageManager.GetWord("CoachController.desc11"), Dialog(f));
        f.Panel<ConfirmPanel>().CancelHandle();
        // After a won battle the pending flag still stops the chain, silently.
        status = 1;
        // Wave 20 would earn the desc9 prompt, as the last check below shows, so no dialog here
        // means the pending flag stopped the chain.
        f.Net.Player.myDiffInfo = [new PDiffProgress { wave = 20 }];
        coach.CheckCoach();
        Assert.Null(Dialog(f));
        Assert.True(coach.coachStrengthWhenFail);
        // Accepting clears it and stores the mark.
        coach.ToStength();
        Assert.False(coach.coachStrengthWhenFail);
        Assert.Equal(1, Settings.GetInt("coachStrengthWhenFail7"));
        coach.CheckCoach();
        Assert.Equal(LanguageManager.GetWord("CoachController.desc9"), Dialog(f));
    }

    [Fact]
    public void Marks_are_kept_per_player_and_flags_reset_at_login_and_logout()
    {
        using var f = new MenuFixture(loadScene: false);
        var coach = CoachController.Instance;
        coach.CheckCoach();
        Assert.True(coach.coachSquare);
        coach.CoachSquareComplete();
        Assert.Equal(1, Settings.GetInt("CoachSquare7"));
        // The stored mark belongs to player 7; under id 8 the key differs and the prompt is
        // pending again.
        f.Net.Player.id = 8;
        coach.CheckCoach();
        Assert.True(coach.coachSquare); // another player still has the prompt pending
        coach.coachRank = true;
        coach._mechaStep = 2;
        f.Link.Deliver(new LoginLogout_S2C_1_60());
        Assert.False(coach.coachSquare);
        Assert.False(coach.coachRank);
        Assert.Equal(0, coach._mechaStep);
        coach.coachMode = true;
        f.Link.Deliver(new LoginLogin_S2C_1_1());
        Assert.False(coach.coachMode);
    }

    /// <summary>
    /// The price is 300 - 3 × stamina: 99 points cost 3 and 0 points cost 300. At 100 there is
    /// nothing to restore, so no dialog opens. Gold of 1000 covers either price.
    /// </summary>
    [Theory]
    [InlineData(100, null, 0)]
    [InlineData(99, 3u, 1)]
    [InlineData(0, 300u, 1)]
    public void RecoverStamina_prices_300_less_3_per_point_and_tips_when_full(int stamina, uint? price, int recoveries)
    {
        using var f = new MenuFixture(loadScene: false);
        f.Net.Player.stamina = stamina;
        f.Net.Player.gold = 1000;
        CoachController.Instance.RecoverStamina();
        var text = Dialog(f);
        if (price is null)
        {
            Assert.Null(text);
            return;
        }
        Assert.Equal(LanguageManager.GetWord("CoachController.desc4", price.Value), text);
        f.Panel<ConfirmPanel>().OKHandle();
        Assert.Equal(recoveries, f.Link.Sent.OfType<Sortie.Protocol.Messages.Requests.SectorRecoverStamina_C2S_2_12>().Count());
    }

    /// <summary>
    /// Completing at step 1 leaves the flag set; at step 2 it clears the flag and writes the mark.
    /// The key's spelling is part of the stored data and must not change.
    /// </summary>
    [Fact]
    public void CoachMechaComplete_stores_only_at_step_2()
    {
        using var f = new MenuFixture(loadScene: false);
        var coach = CoachController.Instance;
        coach.coachMecha = true;
        coach.CoachMechaNext(1);
        coach.CoachMechaComplete();
        Assert.True(coach.coachMecha);
        coach.CoachMechaNext(2);
        coach.CoachMechaComplete();
        Assert.False(coach.coachMecha);
        Assert.Equal(1, Settings.GetInt("CoacheMecha7"));
    }

    [Fact]
    public void The_registry_keeps_the_first_atlas_of_a_name_and_icons_follow_the_goods_type()
    {
        using var f = new MenuFixture(loadScene: false);
        var registry = UIAtlasManager.Instance;
        foreach (var name in new[] { "ui_gongyong", "mecha1", "ui_skill_cion", "ui_fuwen", "ui_bujian_suipian", "ui_wuqi_icon" })
            Assert.NotNull(registry.GetAtlas(name));
        Assert.Null(registry.GetAtlas("nothing"));
        var first = registry.GetAtlas("mecha1")!;
        // A different object under a name already taken: adding it must leave the first one in
        // place.
        var other = new SpriteAtlas(first.texture) { name = "mecha1" };
        registry.AddAtlas(other);
        Assert.Same(first, registry.GetAtlas("mecha1"));

        var icon = new GameObject("icon").AddComponent<UISprite>();
        // Indexed by goods type, so slot 0 is never read. Type 8 has no atlas, yet its sprite name
        // is still set.
        string?[] expected = [null, "ui_gongyong", "ui_gongyong", "ui_bujian_suipian", "ui_fuwen", "mecha1", "ui_gongyong", "ui_wuqi_icon", null];
        for (uint type = 1; type <= 8; type++)
        {
            icon.atlas = null;
            registry.SetGoodsIcon(new SysGoodsData { type = type, resourceID = "r" + type }, icon);
            Assert.Equal(expected[type], icon.atlas?.name);
            Assert.Equal("r" + type, icon.spriteName);
        }
        // Null goods leave the icon untouched, so it keeps the name from the last pass of the
        // loop.
        registry.SetGoodsIcon(null, icon);
        Assert.Equal("r8", icon.spriteName);
    }

    /// <summary>
    /// A boundary belongs to the face below it: 45 stays on face 0 and -45 on face 3. Folding turns
    /// 190 into -170, which snaps to -180; face 2 keeps the sign of the folded angle.
    /// </summary>
    [Theory]
    [InlineData(45f, 0, 0f)]
    [InlineData(45.01f, 1, 90f)]
    [InlineData(135f, 1, 90f)]
    [InlineData(-45f, 3, -90f)]
    [InlineData(170f, 2, 180f)]
    [InlineData(-170f, 2, -180f)]
    [InlineData(190f, 2, -180f)]
    [InlineData(-135f, 2, -180f)]
    public void The_cube_snaps_to_the_nearest_face(float angle, int face, float snapped)
    {
        Assert.Equal((face, snapped), MainUIPanel.SnapAngle(MainUIPanel.FoldAngle(angle)));
    }
}
