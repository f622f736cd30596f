/*
 * Holds the effect, its address and the display times of one warning.
 */
namespace Sortie.Game.Combat;

public sealed class WarningInfo
{
    public float endTime;
    public string resourcesURL = "";
    public bool showing;
    public float showTime;
    public EffectItem? warningGo;
    public int warningUse;
}
