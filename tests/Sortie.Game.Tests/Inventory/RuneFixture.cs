using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The menu as the rune, supply and affix screens see it, recording what they ask of it.</summary>
internal sealed class FakeMenu : IInventoryMenu
{
    public readonly List<string> calls = new();
    public Action? returnCallback;
    public Action? leftCallback;
    public string leftText = "";
    public bool returnShown;
    public bool leftShown;
    private readonly Dictionary<string, SpriteAtlas?> _atlases = new(StringComparer.Ordinal);

    public void ShowReturn(bool show, Action? callback, bool tween)
    {
        returnShown = show;
        // Hiding the button drops its callback, so a test cannot press a button that is not shown.
        returnCallback = show ? callback : null;
    }

    public void ShowLeftBtn(bool show, Action? callback, string text, bool tween)
    {
        leftShown = show;
        leftCallback = show ? callback : null;
        // Unlike the callback, the text is kept even when the button is hidden.
        leftText = text;
    }

    public Action? GetReturnCallback() => returnCallback;

    public Action? GetLeftCallback() => leftCallback;

    public string GetLeftString() => leftText;

    public void ShowMecha(bool value, int layer) => calls.Add("ShowMecha " + value);

    public void SetIdle() => calls.Add("SetIdle");

    public void OpenHub() => calls.Add("OpenHub");

    public void ShowSectorInfo(bool show) => calls.Add("ShowSectorInfo " + show);

    public void HideAffix(Action? then)
    {
        calls.Add("HideAffix");
        // There is no animation to wait for, so the follow-up runs at once, after the call is
        // logged.
        then?.Invoke();
    }

    public SpriteAtlas? GetAtlas(string name)
    {
        // A failed load is stored as null and not tried again.
        if (!_atlases.TryGetValue(name, out var atlas)) _atlases[name] = atlas = Resources.Load<SpriteAtlas>("UI/Atlas/" + name);
        return atlas;
    }
}

/// <summary>The shop fixture with a rune table of the test's own, a player's rune list and the recording menu.</summary>
internal static class RuneWorld
{
    public static FakeMenu Menu(ShopFixture f)
    {
        var menu = new FakeMenu();
        InventoryHooks.Current.Menu = menu;
        return menu;
    }

    /// <summary>
    /// Names stop at Rune16, so the row with id 22 is also called Rune16. The key equals the id,
    /// which therefore must be unique within one table.
    /// </summary>
    public static SysRuneData Row(uint id, int level, int type, float[] property, int price = 100, int sell = 40) =>
        new() { unikey = id, id = id, name = "Rune" + Math.Min(id, 16u), level = level, type = type, resourceID = "rune_1", property = [.. property], price = price, sell = sell };

    /// <summary>
    /// Two rows with the same key make ToDictionary throw.
    /// </summary>
    public static void Table(params SysRuneData[] rows) => DataCenter.Instance.SetTable(rows.ToDictionary(r => r.unikey));

    /// <summary>
    /// One byte for each copy: 0 is free, anything else is the slot it sits in. With no bytes the
    /// kind is known but not owned.
    /// </summary>
    public static PRune Rune(uint id, params byte[] copies) => new() { id = id, ownList = [.. copies] };

    public static void Runes(ShopFixture f, params PRune[] runes) => f.net.Player.runes = [.. runes];
}
