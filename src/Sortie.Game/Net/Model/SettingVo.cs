namespace Sortie.Game.Net.Model;

/// <summary>A plain settings object; the settings in use are the player record's <c>settingVo</c> record.</summary>
public sealed class SettingVo
{
    public bool BMGEnable = true;
    public float BMGValue = 1.0f;
    public bool ETGEnable = true;
    public float ETGValue = 1.0f;
    public int quality = 1;
    public bool relativeCTL = true;
}
