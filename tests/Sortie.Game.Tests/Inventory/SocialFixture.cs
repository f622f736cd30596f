/*
 * Shared setup and message builders for the tests of the social screens. Fixture prepares the
 * player and language, Page and Comment build comment records, and Reply delivers them as a server
 * answer, after which Panel and Tips read what is on screen.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The social screens over the shipped templates and words (English), with the recorded connection.</summary>
internal static class Social
{
    /// <summary>
    /// Area keys are type × 100000 + id. A mecha's id is its role id × 1000, so role 1 gives
    /// 101000; sector 11 gives 200011.
    /// </summary>
    public const uint Mecha1 = 101000;
    public const uint Sector11 = 200011;

    /// <summary>
    /// The caller owns the returned fixture and must dispose of it.
    /// </summary>
    public static ShopFixture Fixture()
    {
        var f = new ShopFixture();
        LanguageManager.SetUp("EN");
        f.net.Player.id = 12;
        f.net.Player.name = "Ace";
        return f;
    }

    /// <summary>
    /// The time is fixed unless given, so date texts do not depend on the day of the run. The
    /// author's id is the comment's id plus 100, which keeps it apart from the player's own 12 for
    /// small ids.
    /// </summary>
    public static PComment Comment(uint id, string text = "nice", string name = "Nova", uint likes = 0, long? ticks = null) =>
        new() { commentid = id, playerid = 100 + id, name = name, num = likes, content = text, commentTime = ticks ?? new DateTime(2026, 12, 1).Ticks };

    /// <summary>
    /// Ids rise from the first one: Page(5, 3) gives 5, 6 and 7, with texts that carry the same
    /// numbers.
    /// </summary>
    public static List<PComment> Page(uint first, int count) =>
        [.. Enumerable.Range(0, count).Select(i => Comment(first + (uint)i, "comment " + (first + i)))];

    public static void Reply(ShopFixture f, uint area, uint index, List<PComment> list, ushort code = 0) =>
        f.Deliver(new CommentInfo_S2C_9_1 { code = code, areaid = area, index = index, list = list });

    public static CommentPanel Panel(ShopFixture f) => f.panels.FindView<CommentPanel>()!;

    /// <summary>The texts of the tips floating now.</summary>
    public static List<string> Tips(ShopFixture f) =>
        f.ui.root.transform.Find("Layer/TopLayerContainer/MsgPanel")!.gameObject.GetComponentsInChildren<UILabel>(false).Select(l => l.text).ToList();

    public static string Word(string key, params object[] args) => LanguageManager.GetWord(key, args);
}
