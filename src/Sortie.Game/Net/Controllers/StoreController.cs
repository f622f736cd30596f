using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 7: the in-game shop's buy reply and its bonus ratios.</summary>
public sealed class StoreController : NetEventSource
{
    public const string BUY_SUCCESS = "BUY_SUCCESS";

    public uint allBenefit;
    public List<PKv> listBenefit = new();

    public StoreController(NetContext context) : base(context)
    {
        On(StoreTaskInfo_S2C_7_1.Key, m => new StoreTaskInfo_S2C_7_1(m), r =>
        {
            Context.Shell.CloseWorkingPanel();
            if (r.code == 0)
            {
                dispatchEvent(BUY_SUCCESS);
            }
            else
            {
                Context.Ecode.ShowEcodeMsg(r.code);
            }
        });
        On(StoreBenefit_S2C_7_4.Key, m => new StoreBenefit_S2C_7_4(m), r =>
        {
            allBenefit = r.all;
            listBenefit = r.list;
        });
    }

    public static StoreController Instance => NetContext.Current.Store;

    public override void ResetCache()
    {
        allBenefit = 0;
        listBenefit = new();
    }

    public float GetBenefitRatio(uint storeID)
    {
        var entry = listBenefit.Find(kv => kv.key == storeID);
        return entry != null ? entry.val / 100f : allBenefit / 100f;
    }
}
