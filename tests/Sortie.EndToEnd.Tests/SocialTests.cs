/*
 * Drives the social screens through real taps, drags and typed text, against a local server that
 * runs in the same process. Each test builds its own game run, logs in to the main menu, and then
 * moves from panel to panel by pressing widgets. After an action it waits on a condition, mostly
 * in real time because the answer comes from the server, and then compares labels, client models
 * and the requests the server has received. The steps of a test build on each other: row counts,
 * comment ids and rewards checked late depend on what was posted, liked or claimed earlier.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Menus;
using Sortie.Game.MechaScreens;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Platform;
using Sortie.LocalServer.Game;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The social screens against the in-process local server and its sample comments, pressing the
/// real widgets: the mecha details' comment button, paging, writing
/// and liking; the hub's invitation button through the nickname dialog to the share panel.
/// </summary>
public sealed class SocialTests
{
    /// <summary>
    /// Waits until the panel exists, is open and is not on its way out, so a press that follows
    /// does not land on a closing panel. That wait is also why the second lookup can be taken as
    /// non-null.
    /// </summary>
    private static T Open<T>(GameRun game, string what) where T : PanelBase
    {
        game.Until(() => UIManager.Instance.FindView<T>() is { isOpen: true, isClosing: false }, what, realTime: true);
        return UIManager.Instance.FindView<T>()!;
    }

    /// <summary>
    /// The order matters: the login must have put the player in the game before the scene id is
    /// polled, and the menu panel is looked for only once that scene is current.
    /// </summary>
    private static MainUIPanel ToHub(GameRun game)
    {
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => SceneControl.Instance._currentSceneID == 1000, "the main menu scene", realTime: true);
        return Open<MainUIPanel>(game, "the main menu");
    }

    /// <summary>The nickname dialog: types the name and presses OK.</summary>
    private static void Name(GameRun game, string name)
    {
        var dialog = Open<SetNamePanel>(game, "the nickname dialog");
        dialog.content!.value = name;
        MenuRoadTests.Press(game, dialog, "bt_ok");
        // Waits for the player model to carry the name, not for the dialog to close, so the caller
        // goes on only once the name has been taken over.
        game.Until(() => PlayerVo.Instance.name == name, "the accepted name", realTime: true);
    }

    /// <summary>Drags the list up with the pointer, a finger's swipe at a time, until the more button is on top.</summary>
    private static void ScrollToMore(GameRun game, CommentPanel panel)
    {
        // The raycast at the button's centre tells whether a tap there would reach it; being in
        // the list is not enough, since it may be clipped or covered. It swipes at most eight
        // times and returns after the last one without a further check.
        var more = panel.FindInChild<UIWidget>("Scroll/more")!;
        for (int swipe = 0; swipe < 8 && UICamera.Raycast(more.screenRect.center) != more.gameObject; swipe++)
        {
            var at = new System.Numerics.Vector2(Screen.width / 2f, Screen.height * 0.45f);
            game.host.input.PressMouse(at);
            game.host.Step();
            // Ten moves of 25 pixels, each with its own frame, carry the pointer 250 pixels from
            // its start at 45% of the screen height.
            for (int i = 1; i <= 10; i++)
            {
                game.host.input.SetMousePosition(at + new System.Numerics.Vector2(0, 25f * i));
                game.host.Step();
            }
            game.host.input.ReleaseMouse();
            // Lets the released list run on for forty frames before the next raycast looks at
            // where the button is.
            game.host.RunFrames(40);
        }
    }

    /// <summary>
    /// Rows that carry a comment and are switched on themselves, in list order, so index 0 is the
    /// top one. The test is activeSelf, so rows still count while the panel around them is hidden.
    /// </summary>
    private static List<CommentItem> Shown(CommentPanel panel) => [.. panel._list.Where(i => i.PComment is not null && i.gameObject!.activeSelf)];

    /// <summary>
    /// Looks only at active labels below the message panel and needs the exact text, so a tip
    /// counts only while it is showing.
    /// </summary>
    private static bool TipShown(string word) =>
        API.UIRoot!.transform.Find("Layer/TopLayerContainer/MsgPanel")!.gameObject.GetComponentsInChildren<UILabel>(false).Any(l => l.text == word);

    [Fact]
    public void The_mecha_details_comment_button_leads_to_the_sample_comments_which_page_take_a_post_and_a_like()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        ToHub(game);
        var fighter = PlayerVo.Instance.fighters.First(f => f.fighterID == 1);
        UIManager.Instance.GetView<MechaDetailsPanel>()!.SetMecha(fighter);
        var details = Open<MechaDetailsPanel>(game, "the mecha details");
        // The local server names a new player, so the comments open at once.
        Assert.NotEqual("", PlayerVo.Instance.name);
        MenuRoadTests.Press(game, details, "comment");

        var panel = Open<CommentPanel>(game, "the comments of mecha 1");
        Assert.Equal(LanguageManager.GetWord("mechaName1"), panel.title!.text);
        game.Until(() => Shown(panel).Count == 10, "the first page of the samples entered", realTime: true);
        // The ids are kept from before the post, to compare with the page fetched after it.
        var first = Shown(panel).Select(r => r.PComment!.commentid).ToList();

        // Write: the post comes back first on the page fetched again.
        MenuRoadTests.Press(game, panel, "bt_write");
        var writer = Open<CommentWritePanel>(game, "the writer");
        writer.content!.value = "Hello from the hangar [b]!";
        MenuRoadTests.Press(game, writer, "bt_send");
        game.Until(() => Shown(panel).FirstOrDefault()?.PComment?.content == "Hello from the hangar [b]!", "the new comment at the top", realTime: true);
        Assert.Equal("Hello from the hangar [b]!", Shown(panel)[0].desc!.processedText);
        Assert.Equal(PlayerVo.Instance.name, Shown(panel)[0].PComment!.name);
        // The page still holds ten rows, so the post pushes the samples down by one: rows 1 to 9
        // must be the former rows 0 to 8, and the former tenth drops off.
        Assert.Equal(first.Take(9), Shown(panel).Skip(1).Take(9).Select(r => r.PComment!.commentid));

        // Like a sample: the count goes up at once, the thumb dims, and the server's count agrees.
        var liked = Shown(panel)[1];
        // Row 0 is the player's own post, so row 1 is the first sample. Id and count are read
        // before the tap, because the count is expected to change and the id finds the comment
        // again after reopening.
        uint id = liked.PComment!.commentid, before = liked.PComment.num;
        LoginTests.Tap(game, liked.btn_zan!.GetComponent<UIWidget>()!, "the like button");
        Assert.Equal((before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), liked.num!.text);
        Assert.False(liked.btn_zan!.GetComponent<UIButton>()!.isEnabled);
        Assert.Equal(CommentItem.LikedSprite, liked.btn_zan!.GetComponent<UISprite>()!.spriteName);
        game.Until(() => game.server.Received.All.Any(r => r.Key == Sortie.Protocol.Messages.Requests.CommentZan_C2S_9_2.Key), "the like at the server", realTime: true);

        // More: the rest of the samples, then the end of the list.
        ScrollToMore(game, panel);
        MenuRoadTests.Press(game, panel, "Scroll/more");
        // Ten rows and three more: the post and twelve others.
        game.Until(() => Shown(panel).Count == 13, "the second page", realTime: true);
        ScrollToMore(game, panel);
        MenuRoadTests.Press(game, panel, "Scroll/more");
        // This press brings no rows; the end shows in the button switching off and in two tips
        // that must be visible together.
        game.Until(() => !panel._more!.activeSelf, "the more button gone at the end", realTime: true);
        Assert.True(TipShown(LanguageManager.GetWord("CommentPanel.nomorecomment")));
        Assert.True(TipShown(LanguageManager.GetWord("Ecode.407")));
        Assert.Equal(13, Shown(panel).Count);

        // Closed and opened again: the server's count agrees, and the thumb stays dim.
        MenuRoadTests.Press(game, panel, "bt_close");
        game.Until(() => !panel.gameObject.activeSelf, "the comments closed", realTime: true);
        Assert.True(details.isOpen);
        // Thirteen rows were already there before closing, so the row count alone cannot show a
        // new fetch. A rise in the page requests does.
        int pages = game.server.Received.All.Count(r => r.Key == Sortie.Protocol.Messages.Requests.CommentInfo_C2S_9_1.Key);
        MenuRoadTests.Press(game, details, "comment");
        game.Until(() => game.server.Received.All.Count(r => r.Key == Sortie.Protocol.Messages.Requests.CommentInfo_C2S_9_1.Key) > pages, "the first page asked for again", realTime: true);
        game.Until(() => Shown(panel).Count == 13 && panel._more!.activeSelf, "the list shown again", realTime: true);
        // The rows waited for above could be those kept from before, so sixty more frames pass
        // before the like count is read.
        game.host.RunFrames(60);
        var again = Shown(panel).First(r => r.PComment!.commentid == id);
        Assert.Equal(before + 1, again.PComment!.num);
        Assert.False(again.btn_zan!.GetComponent<UIButton>()!.isEnabled);
    }

    [Fact]
    public void The_hubs_invitation_button_leads_through_the_nickname_dialog_to_the_share_panel_counting_up()
    {
        using var game = new GameRun(configure: o =>
        {
            o.Game.FirstSectorPassed = true;
            // Puts a second player on the server, whose name the claim below enters.
            o.Game.Seeds.Add(new PlayerSeed { Uid = "wingmate", Name = "Wingmate" });
        });
        var hub = ToHub(game);
        MenuRoadTests.Press(game, hub, "side/bt_invite");
        Name(game, "Newcomer");
        var share = Open<SharePanel>(game, "the share panel");
        // Both labels must read 0 first, so the count-up has a known start.
        game.Until(() => share._today_reward!.text == "0" && share._total_reward!.text == "0", "the counts shown", realTime: true);

        share._uiInput!.value = "Wingmate";
        MenuRoadTests.Press(game, share, "bt_claim");
        game.Until(() => PlayerVo.Instance.friend == "Wingmate", "the claim accepted", realTime: true);
        var seen = new List<string>();
        // Records the label in each frame of the wait. A jump from 0 straight to 100 would leave
        // only those two texts in the list and fail the next check.
        game.Until(() => share._today_reward!.text == "100", "today's reward counting up", realTime: true, eachFrame: () => seen.Add(share._today_reward!.text));
        Assert.Contains(seen, t => t != "0" && t != "100"); // counted, not jumped
        game.Until(() => share._total_reward!.text == "100", "the total counting up", realTime: true);

        // A second claim is refused here, before any request.
        int claims = game.server.Received.All.Count(r => r.Key == Sortie.Protocol.Messages.Requests.CommentInvite_C2S_9_22.Key);
        MenuRoadTests.Press(game, share, "bt_claim");
        Assert.True(TipShown(LanguageManager.GetWord("SharePanel.hasget")));
        // Gives a request thirty frames to turn up at the server before the count is compared;
        // checked at once, a late one would go unnoticed.
        game.host.RunFrames(30);
        Assert.Equal(claims, game.server.Received.All.Count(r => r.Key == Sortie.Protocol.Messages.Requests.CommentInvite_C2S_9_22.Key));

        MenuRoadTests.Press(game, share, "bt_group");
        Assert.Equal(SharePanel.DefaultGroupNumber, Clipboard.GetText());
        MenuRoadTests.Press(game, share, "bt_close");
        game.Until(() => !share.gameObject.activeSelf, "the share panel closed", realTime: true);
        Assert.True(hub.isOpen);
    }
}
