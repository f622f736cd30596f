using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Model;

/// <summary>
/// The player's state as the server last reported it. Controllers write it when replies and
/// pushes arrive; screens and the battle read it. Every list and record starts empty (never
/// absent) and is emptied again by <see cref="Reset"/> on logout and before a new login.
/// </summary>
public sealed class PlayerVo
{
    public uint id;
    public string name = string.Empty;
    public string deviceID = string.Empty;
    public string platformUid = string.Empty;
    public string testID = string.Empty;
    public List<PSector> sectors = new();
    public uint gold;
    public uint diamond;
    public long nextTask;
    public List<PTask> taskList = new();
    public PRank rank = new();
    public PRank rankdiff6 = new();
    public List<uint> careerData = new();
    public List<PFighter> fighters = new();
    public List<PMail> mails = new();
    public List<PHandbook> handbooks = new();
    public List<PGoods> goods = new();
    public List<PKv> achieve = new();
    public uint rune;
    public List<PRune> runes = new();
    public PSetting settingVo = new();
    public long ads_time;
    public string serverVer = string.Empty;
    public bool hasShare;
    public string friend = string.Empty;
    public uint today_rewards;
    public uint total_rewards;
    public uint total_play;
    public uint today_gold;
    public uint chips;
    public List<PDiffProgress> myDiffInfo = new();
    public List<PPassFighter> passFighter = new();
    public int stamina;
    public int magiccube;
    public long collectTime;
    public long regist_time;
    public PColor color = new();
    public List<uint> affixList = new();
    public uint affixCreateNum;
    public uint affixRefreshNum;
    public uint exploreNum;
    public uint achievementPoint;
    public bool signin;
    public uint signindate;

    public static PlayerVo Instance => NetContext.Current.Player;

    /// <summary>Back to a record of nobody. The settings record stays: it belongs to the device, not the account.</summary>
    public void Reset()
    {
        var settings = settingVo;
        var fresh = new PlayerVo();
        foreach (var field in typeof(PlayerVo).GetFields())
        {
            field.SetValue(this, field.GetValue(fresh));
        }
        settingVo = settings;
    }
}
