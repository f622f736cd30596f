using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Controllers;

/// <summary>
/// The settings record, read from the stored settings at start-up (module 8 messages are not
/// used: the settings belong to the device).
/// </summary>
public sealed class SettingController : NetEventSource
{
    public const string BMGENABLE = "BMGEnable";
    public const string BMGVALUE = "BMGValue";
    public const string ETGENABLE = "ETGEnable";
    public const string ETGVALUE = "ETGValue";
    public const string RELATIVECTL = "relativeCTL";
    public const string QUALITY = "quality";
    public const string LANGUAGE = "Language";
    public const string SHOWRECORD = "showRecord";
    public const string RELATIVEVALUE = "RELATIVEVALUE";
    public const string SHAKE = "SHOWMECHA";
    public const string SMART_SKILL = "SMART_SKILL";
    public const string SINGLELEFT = "SINGLELEFT";
    public const string PANDOLA = "PANDOLA";

    public SettingController(NetContext context) : base(context)
    {
        var shell = Context.Shell;
        var setting = new PSetting();
        Context.Player.settingVo = setting;
        setting.BMGEnable = shell.GetStoredInt(BMGENABLE, 1) == 1;
        setting.BMGValue = (uint)StoredInRange(BMGVALUE, 100, 0, 100);
        // The stored settings reach the channels: volume first, then mute.
        var sound = Context.Seams.Sound;
        sound.SceneVolumn = setting.BMGValue / 100f;
        sound.SceneMute = !setting.BMGEnable;
        setting.ETGEnable = shell.GetStoredInt(ETGENABLE, 1) == 1;
        setting.ETGValue = (uint)StoredInRange(ETGVALUE, 100, 0, 100);
        sound.EffectVolumn = setting.ETGValue / 100f;
        sound.EffectMute = !setting.ETGEnable;
        setting.relativeCTL = shell.GetStoredInt(RELATIVECTL, 1) == 1;
        Context.Seams.Player.MechaHero.SetControlType(setting.relativeCTL);
        int quality = shell.GetStoredInt(QUALITY, -1);
        if (quality == -1)
        {
            setting.quality = Context.Seams.Battle.QualityManager.CheckDevice();
        }
        else
        {
            setting.quality = (byte)InRange(QUALITY, quality, 1, 3);
            Context.Seams.Battle.QualityManager.UpdateQualitySetting();
        }
        setting.lan = (byte)StoredInRange(LANGUAGE, 0, 0, 4);
        setting.showRecord = shell.GetStoredInt(SHOWRECORD, 1) == 1;
        setting.showMecha = shell.GetStoredInt(SHAKE, 1) == 1;
        setting.single = shell.GetStoredInt(SMART_SKILL, 0) == 1;
        setting.singleLeft = shell.GetStoredInt(SINGLELEFT, 1) == 1;
        setting.relativeNum = (uint)StoredInRange(RELATIVEVALUE, 0, 0, 100);
        Context.Seams.Player.MechaHero.SetControlValue(setting.relativeNum / 50f + 1f);
        setting.pandola = shell.GetStoredInt(PANDOLA, 1) == 1;
    }

    private int StoredInRange(string key, int defaultValue, int min, int max) => InRange(key, Context.Shell.GetStoredInt(key, defaultValue), min, max);

    /// <summary>A stored value outside what the setting allows is used at its nearest limit, and said so.</summary>
    private int InRange(string key, int value, int min, int max)
    {
        int used = Math.Clamp(value, min, max);
        if (used != value)
        {
            Context.Shell.Log($"SettingController: stored setting \"{key}\" = {value} is outside {min} to {max}; {used} is used");
        }
        return used;
    }

    public static SettingController Instance => NetContext.Current.Setting;

    /// <summary>
    /// The server's settings record in place of the stored one. Not registered: the settings belong
    /// to the device, so a settings push that arrives is dropped and the record built at start-up stays.
    /// </summary>
    public void S2C_8_1(SettingInfo_S2C_8_1 msg)
    {
        Context.Player.settingVo = msg.info;
        Context.Seams.Battle.QualityManager.Init();
    }

    /// <summary>The reply to saving the settings on the server. Not registered, like <see cref="S2C_8_1"/>.</summary>
    public void S2C_8_2(SettingSave_S2C_8_2 msg)
    {
        if (msg.code != 0)
        {
            Context.Ecode.ShowEcodeMsg(msg.code);
        }
    }
}
