using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 7: the in-game shop's buy reply and its bonus ratios.</summary>
public sealed class StoreController : NetEventSource
{
    public const string BUY_SUCCESS = "BUY_SUCCESS";

    public uint allBenefit;
    public List<PKv> listBenefit = new();

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<StoreTaskInfo_S2C_7_1>? TaskInfoReceived;
    public event Action<StoreBenefit_S2C_7_4>? BenefitReceived;

    public StoreController(NetContext context) : base(context)
    {
        On(CMD.CMD_7_1, m => new StoreTaskInfo_S2C_7_1(m), r =>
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
        }, r => TaskInfoReceived?.Invoke(r));
        On(CMD.CMD_7_4, m => new StoreBenefit_S2C_7_4(m), r =>
        {
            allBenefit = r.all;
            listBenefit = r.list;
        }, r => BenefitReceived?.Invoke(r));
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
