/*
 * Tests the card shown for a caught mecha, mostly by preparing the player's record, opening the
 * card, calling SetCurrentMecha and then reading its labels and objects or calling its button
 * handlers. The battle tests instead deliver a 3_7 message, which opens and fills the card itself.
 * The fixture records sent requests, log lines and calls to neighbouring panels, and its Run lets
 * time pass so that openings, closings and timeouts can finish. The clock's scale, the current
 * mecha, the language and the menu hook are static state, so tests set what they depend on.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Protocol;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.MechaScreens;

/// <summary>The mecha card: its lines and buttons over the player's and the catch's values, its rows, 3_12, the battle's clock and the comment road.</summary>
public sealed class CatchMechaPanelTests
{
    /// <summary>The shipped word of a key with its one value, as the card writes it.</summary>
    private static string W(string key, int value) => LanguageManager.GetWord(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Builds a new list at each call. Any word other than "null" and "empty" gives the two pairs 1
    /// = 4 and 5 = 3, so null and an empty list can be tested as separate inputs.
    /// </summary>
    private static List<PKv>? Values(string kind) => kind switch
    {
        "null" => null,
        "empty" => [],
        _ => [new PKv { key = 1, val = 4 }, new PKv { key = 5, val = 3 }],
    };

    /// <summary>
    /// "no record" removes the player's entry for skin 2, "none" leaves the entry as the fixture
    /// has it, and "some" gives it a value. The marker goes with the 当前 line, and the replace pair
    /// appears only when both lines do, since there must be an old value to replace and a new one
    /// to replace it with. An empty list acts like null.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool, bool> ValueCases => new()
    {
        // player's record, new values → 机库 line, 当前 line, marker, replace pair
        { "no record", "null", false, false, false, false },
        { "no record", "some", false, true, true, false },
        { "none", "null", false, false, false, false },
        { "none", "empty", false, false, false, false },
        { "none", "some", false, true, true, false },
        { "some", "null", true, false, false, false },
        { "some", "empty", true, false, false, false },
        { "some", "some", true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(ValueCases))]
    public void LinesMarkerAndButtonsFollowThePlayersAndTheCatchsValues(string record, string caught, bool hangarLine, bool newLine, bool marker, bool replace)
    {
        using var f = new MechaScreenFixture();
        var fighter = f.net.Player.fighters[0];
        if (record == "no record") fighter.skinList.RemoveAll(s => s.skin == 2);
        else if (record == "some") fighter.skinList.Find(s => s.skin == 2)!.other_value = [new PKv { key = 12, val = 7 }];
        var card = f.Card;
        card.Open();
        // The card is opened for fighter 1, skin 2, the same entry that was prepared above.
        // Passing true as the third argument turns the effect object on; other tests pass false
        // and find it off.
        card.SetCurrentMecha(1, 2, true, Values(caught));

        string text = card.passiveLabel!.text;
        Assert.Equal(hangarLine, text.Contains("\n[22FAD8]机库 ", StringComparison.Ordinal));
        Assert.Equal(newLine, text.Contains("\n[FA8A22]当前 ", StringComparison.Ordinal));
        Assert.Equal(marker, card.newValueMark!.activeSelf);
        Assert.Equal(replace, card.replaceGroup!.activeSelf);
        // The plain OK button and the replace pair exclude each other, so one of the two is shown
        // in each case.
        Assert.Equal(!replace, card.okBtn!.activeSelf);
        Assert.True(card.effect!.activeSelf);
        // The stored key 12 is above ten, so the line gets the series heading and the word
        // PropertyExtra2. The caught values start with key 1 and so get the heading for this
        // mecha, with words 1 and 5.
        if (hangarLine) Assert.Contains("[22FAD8]机库 [系列机体]" + W("PropertyExtra2", 7) + "[-]", text);
        if (newLine) Assert.EndsWith("[FA8A22]当前 [当前机体]出战时" + W("PropertyExtra1", 4) + W("PropertyExtra5", 3) + "[-]", text);
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("KR")]
    [InlineData("JP")]
    [InlineData("TW")]
    public void TheValueLinesSpeakTheCardsLanguage(string language)
    {
        using var f = new MechaScreenFixture();
        // The language has to be set before the card is filled, because the lines are written from
        // the words of the language in force at that moment.
        LanguageManager.SetUp(language);
        f.net.Player.fighters[0].skinList.Find(s => s.skin == 2)!.other_value = [new PKv { key = 12, val = 7 }];
        var card = f.Card;
        card.Open();
        card.SetCurrentMecha(1, 2, true, [new PKv { key = 2, val = 6 }]);
        string text = Sortie.Framework.UI.UILabel.StripMarkup(card.passiveLabel!.text);
        // An empty word would let the Contains checks below pass without its label being on the
        // card, so all four words must first prove to be present.
        Assert.All(new[] { "CatchMechaPanel.hangar", "CatchMechaPanel.current", "MechaDetailsPanel.series", "MechaDetailsPanel.current" },
            key => Assert.NotEqual("", LanguageManager.GetWord(key)));
        Assert.Contains(LanguageManager.GetWord("CatchMechaPanel.hangar") + LanguageManager.GetWord("MechaDetailsPanel.series") + W("PropertyExtra2", 7), text);
        Assert.Contains(LanguageManager.GetWord("CatchMechaPanel.current") + LanguageManager.GetWord("MechaDetailsPanel.current") + W("PropertyExtra2", 6), text);
        // These are the simplified forms, which must not appear in any of the four languages;
        // finding one would mean a text fixed in code. Japanese and traditional Chinese use
        // ideographs of their own, so the check for the whole range U+4E00 to U+9FFF below is
        // limited to EN and KR.
        foreach (string chinese in new[] { "机库", "当前", "系列机体", "出战时" }) Assert.DoesNotContain(chinese, text);
        if (language is "EN" or "KR")
            Assert.DoesNotContain(text, c => c is >= '\u4E00' and <= '\u9FFF');
    }

    /// <summary>
    /// Only the first key picks the heading: 11 gives the series and 10 gives this mecha, even when
    /// a 12 follows. Each word's number is what remains after taking off ten, so 10, 11 and 12 use
    /// PropertyExtra0, 1 and 2. An empty list gives an empty text, without a heading.
    /// </summary>
    [Fact]
    public void AFirstKeyAboveTenCountsForTheSeriesAndTenForThisMecha()
    {
        using var f = new MechaScreenFixture();
        Assert.Equal("[系列机体]" + W("PropertyExtra1", 2), CatchMechaPanel.ShowOtherValue([new PKv { key = 11, val = 2 }]));
        Assert.Equal("[当前机体]出战时" + W("PropertyExtra0", 2) + W("PropertyExtra2", 1), CatchMechaPanel.ShowOtherValue([new PKv { key = 10, val = 2 }, new PKv { key = 12, val = 1 }]));
        Assert.Equal("", CatchMechaPanel.ShowOtherValue([]));
    }

    [Fact]
    public void OneSkillHidesTheFirstRowAndLiftsTheSecondAnEmptyPassiveShowsThePowerWord()
    {
        using var f = new MechaScreenFixture();
        var card = f.Card;
        card.Open();
        card.SetCurrentMecha(1, 2, false, null);
        Assert.Equal("雷霆", card.nameLabel!.text);
        Assert.True(card.info1!.activeSelf);
        // With two skills the second row stands at y = -200. With one skill the first row is
        // hidden and the second moves up by 42 to -158, so a lone skill is written in the second
        // row's label.
        Assert.Equal(new Vector3(110, -200, 0), card.info2!.transform.localPosition);
        Assert.StartsWith("导弹齐射 : ", card.firstSkillLabel!.text);
        Assert.False(card.effect!.activeSelf);
        // Role 1002 has no passive word: five spaces and the power word with passive_skill_value[2] = 5.
        Assert.Equal("     " + LanguageManager.GetWord("MechaDetailsPanel.poweradd", 5), card.passiveLabel!.text);

        // A second call replaces the card: mecha 8 has one skill.
        card.SetCurrentMecha(8, 1, false, null);
        Assert.False(card.info1!.activeSelf);
        Assert.Equal(new Vector3(110, -158, 0), card.info2!.transform.localPosition);
        Assert.StartsWith("时间减缓 : ", card.secondSkillLabel!.text);
        // The first model went at once: only the new one stands under the holder.
        Assert.Equal(1, card.mechaParent!.transform.childCount);
        Assert.Same(card.mecha, card.mechaParent.transform.GetChild(0).gameObject);
    }

    /// <summary>
    /// Goes through each open role that has skills and collects the problems in a list instead of
    /// stopping at the first, so one failing run names all the wrong rows. The same card is
    /// refilled for each role, which also exposes pictures left over from the role before.
    /// </summary>
    [Fact]
    public void EveryOpenMechasSkillIconsLieInTheAtlasTheCardDrawsThemFromAndShowThroughTheAnimation()
    {
        using var f = new MechaScreenFixture();
        var card = f.Card;
        card.Open();
        var wrong = new List<string>();
        // The animation also draws sprites that are no skill's picture. This set of known skill
        // icons lets those pass, so only a picture belonging to a different skill is reported.
        var skillIcons = DataCenter.Instance.getDicByType<Sortie.Data.Records.SysSkillData>()!.Values.Select(s => s.icon).Where(i => !string.IsNullOrEmpty(i)).ToHashSet();
        foreach (var role in DataCenter.Instance.getDicByType<Sortie.Data.Records.SysRoleData>()!.Values.Where(r => r.isOpen && r.skill.Count > 0))
        {
            card.SetCurrentMecha(role.id, role.skinID, false, null);
            // A role with a single skill uses info2 alone; looking for a visible icon in its
            // hidden info1 would report a false problem.
            foreach (string row in role.skill.Count > 1 ? new[] { "info1", "info2" } : ["info2"])
            {
                var icon = card.transform.Find(row + "/icon")?.gameObject.GetComponent<Sortie.Framework.UI.UISprite>();
                if (icon is null || !icon.gameObject.activeInHierarchy) wrong.Add($"{role.unikey} {row}: no icon shown");
                else if (icon.atlas?.GetSprite(icon.spriteName) is null) wrong.Add($"{role.unikey} {row}: sprite '{icon.spriteName}' is not in atlas '{icon.atlas?.name}'");
                // The animated icon over it must not show another skill's picture.
                foreach (var drawn in card.transform.Find(row + "/animat")!.GetComponentsInChildren<Sortie.Framework.UI.UISprite>(true))
                    if (skillIcons.Contains(drawn.spriteName) && drawn.spriteName != icon?.spriteName) wrong.Add($"{role.unikey} {row}: the animation shows '{drawn.spriteName}' over '{icon?.spriteName}'");
            }
        }
        Assert.Equal(Array.Empty<string>(), wrong.ToArray());
    }

    [Fact]
    public void TheModelIsArmedOnTheModelLayerAtPointFourAndMovesInRealTime()
    {
        using var f = new MechaScreenFixture();
        var card = f.Card;
        card.Open();
        card.SetCurrentMecha(1, 2, true, null);
        var model = card.mecha!;
        Assert.Equal(new Vector3(0.4f), model.transform.localScale);
        // Passing true includes inactive children, so a part that is switched on later is on the
        // right layer too.
        Assert.All(model.GetComponentsInChildren<Transform>(true), t => Assert.Equal(LayerManager.ModelLayer, t.gameObject.layer));
        // Weapon 10005's two pieces "Model/Weapon/wq_1" hang at gun_l and gun_r, reset.
        foreach (string point in new[] { "gun_l", "gun_r" })
        {
            var piece = model.transform.FindDeep(point)!.GetChild(0);
            Assert.Equal(Vector3.Zero, piece.localPosition);
        }
        var animator = model.GetComponentInChildren<Animator>(true)!;
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.updateMode);
        // A catch in a battle sets the time scale to 0, and the model on the card has to keep
        // moving then. With the scale at 0, the normalized time can only grow if the animator runs
        // on unscaled time.
        Time.timeScale = 0f;
        float before = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        f.Run(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > before);
    }

    /// <summary>
    /// Follows the lock that stops repeated sending. A tap while a request is pending sends
    /// nothing, and the lock ends in three ways: a reply, even a refusal; a lost connection; or the
    /// timeout. The running count of sent requests, 1, 2, 3 and 4, shows each release.
    /// </summary>
    [Fact]
    public void ReplaceSendsOneSignedRequestUntilItsReplyADisconnectOrTheTimeOut()
    {
        using var f = new MechaScreenFixture();
        f.net.Player.fighters[0].skinList.Find(s => s.skin == 2)!.other_value = [new PKv { key = 1, val = 1 }];
        var caught = Values("some")!;
        var card = f.Card;
        card.Open();
        card.SetCurrentMecha(1, 2, true, caught);
        int Sent() => f.Sent<FighterReplace_C2S_3_12>().Count();

        card.ReplaceHandle(null);
        card.ReplaceHandle(null);
        Assert.Equal(1, Sent());
        var request = f.Sent<FighterReplace_C2S_3_12>().Single();
        Assert.Equal((1u, 2u), (request.fighterID, request.skin));
        // The signature is computed over role key 1002, which stands for fighter 1 with skin 2,
        // together with the product constant and the link's login key. The values sent are the
        // catch's, in their order, and not those stored for the player.
        Assert.Equal(RequestDigest.Compute(1002, ProtocolSettings.DefaultProductConstant, f.link.LoginKey), request.code);
        Assert.Equal(caught.Select(v => (v.key, v.val)), request.other_value.Select(v => (v.key, v.val)));

        // A refusal keeps the card open and frees the button.
        f.Deliver(new FighterReplace_S2C_3_12 { code = 405 });
        Assert.True(card.isOpen);
        card.ReplaceHandle(null);
        Assert.Equal(2, Sent());

        // The connection dropped: no reply will come; the tap goes to the sender, which drops it and asks to reconnect.
        f.link.isConnect = false;
        card.ReplaceHandle(null);
        Assert.Equal(2, Sent());
        Assert.Equal(1, f.link.NetworkDialogs);
        f.link.isConnect = true;
        card.ReplaceHandle(null);
        card.ReplaceHandle(null);
        Assert.Equal(3, Sent());
        // No reply is delivered. Running half a second beyond the timeout frees the button, and
        // the next tap becomes the fourth request.
        f.Run(CatchMechaPanel.DefaultReplyTimeout + 0.5f);
        card.ReplaceHandle(null);
        Assert.Equal(4, Sent());
    }

    /// <summary>
    /// The delivered 3_7 message opens the card without a call to Open and stops the clock, which
    /// stays at 0 while the opening plays. OK gives the hero control exactly once and sets the
    /// scale to 0.1, not straight to 1. The card must still finish closing at that slow scale.
    /// </summary>
    [Fact]
    public void ACatchInABattleFreezesItAndOkLeavesSlowMotionWithTheHeroSteering()
    {
        using var f = new MechaScreenFixture();
        f.scenes.Fight = true;
        var hero = new GameObject("hero").AddComponent<RecordingHero>();
        API.CurrentMecha = hero;
        Time.timeScale = 1f;
        var fighter = new PFighter { fighterID = 1, skin = 1, status = 4, skinList = [new PSkin { fighterID = 1, skin = 2, isOwn = true }] };
        f.Deliver(new FighterCatch_S2C_3_7 { code = 0, fighter = fighter, skin = 2, other_value = Values("some")! });
        var card = f.Card;
        Assert.True(card.isOpen);
        Assert.Equal(0f, Time.timeScale);
        f.Run(0.5f);
        Assert.Equal(0f, Time.timeScale);

        card.OKHandle(null);
        Assert.Equal([true], hero.Control);
        Assert.Equal(0.1f, Time.timeScale);
        f.Run(0.5f);
        Assert.False(card.gameObject.activeSelf);
    }

    [Fact]
    public void OutsideABattleOkChangesNeitherTheClockNorTheHero()
    {
        using var f = new MechaScreenFixture();
        // A hero is present although no battle runs, so the empty Control list shows that the card
        // left it alone and not merely that there was nothing to call.
        var hero = new GameObject("hero").AddComponent<RecordingHero>();
        API.CurrentMecha = hero;
        Time.timeScale = 1f;
        var card = f.Card;
        card.Open();
        card.SetCurrentMecha(1, 2, false, null);
        card.OKHandle(null);
        Assert.Empty(hero.Control);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Fighter 77 has no role row, so there is no model and both skill rows are hidden. The clock
    /// is stopped all the same, so OK must stay available and working; without it the battle would
    /// remain frozen at scale 0.
    /// </summary>
    [Fact]
    public void ARoleWithoutARowOpensWithItsNameAndItsOkReleasesTheBattle()
    {
        using var f = new MechaScreenFixture();
        f.scenes.Fight = true;
        var hero = new GameObject("hero").AddComponent<RecordingHero>();
        API.CurrentMecha = hero;
        var fighter = new PFighter { fighterID = 77, skin = 0, status = 4 };
        f.Deliver(new FighterCatch_S2C_3_7 { code = 0, fighter = fighter, skin = 0, other_value = Values("some")! });
        var card = f.Card;
        Assert.True(card.isOpen);
        Assert.Null(card.mecha);
        Assert.False(card.info1!.activeSelf);
        Assert.False(card.info2!.activeSelf);
        Assert.True(card.okBtn!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        card.OKHandle(null);
        Assert.Equal([true], hero.Control);
        Assert.Equal(0.1f, Time.timeScale);
        Assert.Contains(f.Log(LogLevel.Error), m => m.Contains("mecha 77 skin 0 has no role row"));
    }

    /// <summary>
    /// With an empty name the comment panel waits until the naming step reports success. The test
    /// plays the neighbouring panels by calling the callbacks the card handed to them. The name is
    /// read at each tap, so changing it to "Ace" on the open card takes effect at once.
    /// </summary>
    [Fact]
    public void TheCommentRoadAsksForANameFirstAndBackLeavesForTheRoster()
    {
        using var f = new MechaScreenFixture();
        var card = f.Card;
        card.Open();
        card.SetCurrentMecha(1, 2, false, null);
        f.net.Player.name = "";
        card.CommentHandle(null);
        Assert.Equal(["SetNamePanelShow"], f.neighbours.Calls);
        f.neighbours.LastSuccess!();
        Assert.Equal("CommentPanelShow 1 1000", f.neighbours.Calls[^1]);
        f.neighbours.LastClose!();
        Assert.Equal("ShowReturn True False", f.neighbours.Calls[^1]);

        f.neighbours.Calls.Clear();
        f.net.Player.name = "Ace";
        card.CommentHandle(null);
        Assert.Equal(["CommentPanelShow 1 1000"], f.neighbours.Calls);

        f.neighbours.Calls.Clear();
        // Lets the card finish opening before it is told to leave. The return callback closes the
        // property bars and marks the card closed immediately, but the roster is requested only
        // after the closing has played, hence the second Run.
        f.Run(0.5f);
        f.neighbours.LastReturn!();
        Assert.Equal(["CloseMechaPropertyPanel"], f.neighbours.Calls);
        Assert.False(card.isOpen);
        f.Run(0.5f);
        Assert.Equal(["CloseMechaPropertyPanel", "OpenMechaPanel"], f.neighbours.Calls);
        Assert.False(card.gameObject.activeSelf);
    }

    [Fact]
    public void WithoutANameTheCommentButtonOpensTheNicknameDialog()
    {
        using var f = new MechaScreenFixture();
        // Puts the real menu in place of the recording one, so the tap has to open an actual
        // SetNamePanel. The pattern below fails both when the view is missing and when it exists
        // but is closed.
        MechaHooks.Current.Menu = new MechaMenu();
        f.net.Player.name = "";
        var card = f.Card;
        card.Open();
        card.SetCurrentMecha(1, 2, false, null);
        card.CommentHandle(null);
        Assert.True(f.panels.FindView<Sortie.Game.Platform.SetNamePanel>() is { isOpen: true });
    }

    /// <summary>
    /// Checks the way back with the real menu and real panels, where the comment test only reads
    /// recorded calls. The property panel is opened first so that its closing can be observed.
    /// </summary>
    [Fact]
    public void LeavingTheCardClosesThePropertyBarsAndOpensTheRosterOnceTheCardHasClosed()
    {
        using var f = new MechaScreenFixture();
        MechaHooks.Current.Menu = new MechaMenu();
        f.panels.OpenView<MechaPropertyPanel>(false);
        var card = f.Card;
        card.Open();
        card.SetCurrentMecha(1, 1, false, null);
        f.Run(0.5f);

        card.BackHandle();
        Assert.False(f.panels.FindView<MechaPropertyPanel>()!.isOpen);
        // The pattern is false both for a roster that was not created yet and for one that is
        // closed, so the check holds in either state.
        Assert.False(f.panels.FindView<MechaPanel>() is { isOpen: true }); // not before the card's close has played
        f.Run(0.5f);
        Assert.False(card.gameObject.activeSelf);
        Assert.True(f.panels.FindView<MechaPanel>() is { isOpen: true });
    }

    /// <summary>
    /// The result is the remainder by 5, kept at zero or above. C# gives -3 % 5 = -3, so a negative
    /// input needs another 5 to reach 2. At the upper edge 4 stays 4 and 5 becomes 0, while 13 = 2
    /// * 5 + 3 gives 3.
    /// </summary>
    [Theory]
    [InlineData(-3, 2)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(13, 3)]
    public void FixValueFoldsIntoZeroToFour(int value, int folded) => Assert.Equal(folded, CatchMechaPanel.FixValue(value));
}
