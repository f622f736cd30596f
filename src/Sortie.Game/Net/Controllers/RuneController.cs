/*
 * Keeps the player's runes in step with the server's module 4 replies. The constructor registers
 * one handler per reply, and a refused reply shows its code and leaves the record alone. Each rune
 * kind has an ownList with one entry per copy owned, holding 0 for a free copy or the slot
 * position the copy sits in. Replies name a copy by its index in that list, so the order of
 * entries must match the server's.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 4: the rune currency and the rune copies with their equipment slots.</summary>
public sealed class RuneController : NetEventSource
{
    public const string LEFT_ALL = "LEFT_ALL";
    public const string SELL_SUCCESS = "SELL_SUCCESS";
    public const string BUY_SUCCESS = "BUY_SUCCESS";
    public const string EQUIP_SUCCESS = "EQUIP_SUCCESS";
    public const string SELLLIST_SUCCESS = "SELLLIST_SUCCESS";
    public const string RUNE_CHANGE = "RUNE_CHANGE";

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<RuneRuneInfo_S2C_4_1>? InfoReceived;
    public event Action<RuneRuneLeftall_S2C_4_2>? LeftallReceived;
    public event Action<RuneRuneSell_S2C_4_3>? SellReceived;
    public event Action<RuneRuneBuy_S2C_4_4>? BuyReceived;
    public event Action<RuneRuneEquip_S2C_4_5>? EquipReceived;
    public event Action<RuneRuneLeft_S2C_4_6>? LeftReceived;
    public event Action<RuneRuneSellList_S2C_4_7>? SellListReceived;
    public event Action<RuneRuneUpdate_S2C_4_11>? UpdateReceived;

    public RuneController(NetContext context) : base(context)
    {
        On(CMD.CMD_4_1, m => new RuneRuneInfo_S2C_4_1(m), r =>
        {
            // A full replacement: a PRune fetched before this reply is no longer part of the
            // record afterwards. No named event follows, so listeners rely on InfoReceived.
            Context.Player.rune = r.rune;
            Context.Player.runes = r.info;
        }, r => InfoReceived?.Invoke(r));
        On(CMD.CMD_4_2, m => new RuneRuneLeftall_S2C_4_2(m), r =>
        {
            if (Failed(r.code)) return;
            // Taking everything off zeroes the entries instead of removing them, so the copies
            // stay owned: [3, 0, 5] becomes [0, 0, 0].
            foreach (var rune in Context.Player.runes)
            {
                for (int i = 0; i < rune.ownList.Count; i++)
                {
                    rune.ownList[i] = 0;
                }
            }
            dispatchEvent(LEFT_ALL);
        }, r => LeftallReceived?.Invoke(r));
        On(CMD.CMD_4_3, m => new RuneRuneSell_S2C_4_3(m), r =>
        {
            if (Failed(r.code)) return;
            var rune = Copy(r.id, r.index);
            if (rune == null) return;
            // Later copies move down by one: selling index 1 of [0, 4, 7] leaves [0, 7], so an
            // index remembered from before the sale may now name another copy.
            rune.ownList.RemoveAt(r.index);
            dispatchEvent(SELL_SUCCESS);
        }, r => SellReceived?.Invoke(r));
        On(CMD.CMD_4_4, m => new RuneRuneBuy_S2C_4_4(m), r =>
        {
            if (Failed(r.code)) return;
            var rune = GetRune(r.id);
            if (rune == null)
            {
                Ignored($"bought rune {r.id}, a kind the player record does not hold");
                return;
            }
            // The new copy starts free and goes to the end, which leaves the indexes of the
            // existing copies unchanged.
            rune.ownList.Add(0);
            dispatchEvent(SELL_SUCCESS);
        }, r => BuyReceived?.Invoke(r));
        On(CMD.CMD_4_5, m => new RuneRuneEquip_S2C_4_5(m), r =>
        {
            if (Failed(r.code)) return;
            var rune = Copy(r.id, r.index);
            if (rune == null) return;
            rune.ownList[r.index] = r.pos;
            Context.Seams.Inventory.RunePanel.RefreshView(2);
        }, r => EquipReceived?.Invoke(r));
        On(CMD.CMD_4_6, m => new RuneRuneLeft_S2C_4_6(m), r =>
        {
            if (Failed(r.code)) return;
            var rune = Copy(r.id, r.index);
            if (rune == null) return;
            rune.ownList[r.index] = 0;
            Context.Seams.Inventory.RunePanel.RefreshView(1);
        }, r => LeftReceived?.Invoke(r));
        On(CMD.CMD_4_7, m => new RuneRuneSellList_S2C_4_7(m), r =>
        {
            if (Failed(r.code)) return;
            foreach (uint id in r.list)
            {
                // A kind the record does not hold is skipped without a log line, and the rest of
                // the list is still handled.
                var rune = GetRune(id);
                if (rune == null)
                {
                    continue;
                }
                // Removes the free copies and keeps the equipped ones. Walking backwards matters
                // because RemoveAt shifts what follows: [0, 0, 3] ends as [3], while a forward
                // walk would step over the second 0.
                for (int i = rune.ownList.Count - 1; i >= 0; i--)
                {
                    if (rune.ownList[i] == 0)
                    {
                        rune.ownList.RemoveAt(i);
                    }
                }
            }
            dispatchEvent(SELLLIST_SUCCESS);
        }, r => SellListReceived?.Invoke(r));
        On(CMD.CMD_4_11, m => new RuneRuneUpdate_S2C_4_11(m), r =>
        {
            Context.Player.rune = r.rune;
            dispatchEvent(RUNE_CHANGE);
        }, r => UpdateReceived?.Invoke(r));
    }

    public static RuneController Instance => NetContext.Current.Rune;

    /// <summary>The failure of a sale is shown too, so the player knows the copy is still there.</summary>
    private bool Failed(ushort code)
    {
        // Zero means accepted. A true result tells the handler to stop, but the typed event is
        // still raised after it.
        if (code == 0)
        {
            return false;
        }
        Context.Ecode.ShowEcodeMsg(code);
        return true;
    }

    /// <summary>The rune kind when it holds a copy at <paramref name="index"/>; else null, logged.</summary>
    private PRune? Copy(uint id, byte index)
    {
        var rune = GetRune(id);
        // The index is a byte and cannot be negative, so the upper bound is enough. Callers get
        // the kind, not the entry, and index ownList themselves.
        if (rune == null || index >= rune.ownList.Count)
        {
            Ignored($"copy {index} of rune {id}, which the player record does not hold");
            return null;
        }
        return rune;
    }

    public PRune? GetRune(uint id) => Context.Player.runes.Find(r => r.id == id);
}
