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
    public ushort currentType = MECHA;
    public List<PKv> items = new();

    public SupplyController(NetContext context) : base(context)
    {
        On(SupplyInfo_S2C_12_1.Key, m => new SupplyInfo_S2C_12_1(m), r =>
        {
            box1Num = r.box1Num;
            box2Num = r.box2Num;
            dispatchEvent(REFRESH_SUPPLY);
        });
        On(SupplyOpen_S2C_12_2.Key, m => new SupplyOpen_S2C_12_2(m), r =>
        {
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
            items = r.list;
            dispatchEvent(OPEN_SUCCESS);
            Context.Shell.PlayEffect(OpenSound);
        });
        On(SupplyBuy_S2C_12_3.Key, m => new SupplyBuy_S2C_12_3(m), r =>
        {
            if (r.code != 0)
            {
                Context.Ecode.ShowEcodeMsg(r.code);
            }
        });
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
