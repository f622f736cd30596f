/*
 * Holds the counts of two supply chests and the items of the last successful opening, all fed by
 * server replies whose handlers the constructor registers. The opening reply's handler chooses
 * which count to overwrite from currentType, so that field must still name the chest being opened
 * when the reply arrives.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 12: the two supply chests.</summary>
public sealed class SupplyController : NetEventSource
{
    public const ushort MECHA = 1;
    public const ushort RUNE = 2;
    public const string REFRESH_SUPPLY = "REFRESH_SUPPLY";
    public const string OPEN_SUCCESS = "OPEN_SUCCESS";
    public const string OpenSound = "Music/Effect/ui/open_baoxiang_1";

    public uint box1Num;
    public uint box2Num;
    /// <summary>
    /// Only reset in this class, so whoever requests an opening sets it first; any value but MECHA
    /// counts as the second chest.
    /// </summary>
    public ushort currentType = MECHA;
    public List<PKv> items = new();

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<SupplyInfo_S2C_12_1>? InfoReceived;
    public event Action<SupplyOpen_S2C_12_2>? OpenReceived;
    public event Action<SupplyBuy_S2C_12_3>? BuyReceived;

    public SupplyController(NetContext context) : base(context)
    {
        On(CMD.CMD_12_1, m => new SupplyInfo_S2C_12_1(m), r =>
        {
            box1Num = r.box1Num;
            box2Num = r.box2Num;
            dispatchEvent(REFRESH_SUPPLY);
        }, r => InfoReceived?.Invoke(r));
        On(CMD.CMD_12_2, m => new SupplyOpen_S2C_12_2(m), r =>
        {
            // A refusal leaves counts and items as they were and plays no sound.
            if (r.code != 0)
            {
                Context.Ecode.ShowEcodeMsg(r.code);
                return;
            }
            if (currentType == MECHA)
            {
                box1Num = r.num;
            }
            else
            {
                box2Num = r.num;
            }
            // Stored before the event, so OPEN_SUCCESS listeners read the new items.
            items = r.list;
            dispatchEvent(OPEN_SUCCESS);
            Context.Shell.PlayEffect(OpenSound);
        }, r => OpenReceived?.Invoke(r));
        On(CMD.CMD_12_3, m => new SupplyBuy_S2C_12_3(m), r =>
        {
            // Success changes no field here; counts move only with 12_1 and 12_2.
            if (r.code != 0)
            {
                Context.Ecode.ShowEcodeMsg(r.code);
            }
        }, r => BuyReceived?.Invoke(r));
    }

    public static SupplyController Instance => NetContext.Current.Supply;

    public override void ResetCache()
    {
        box1Num = 0;
        box2Num = 0;
        currentType = MECHA;
        items = new();
    }
}
