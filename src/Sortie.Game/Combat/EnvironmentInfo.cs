/*
 * Holds plain mutable state around a pooled effect; EffectPool.Cycle ignores a stale use number.
 */
namespace Sortie.Game.Combat;

public sealed class EnvironmentInfo
{
    public string resourcesURL = "";
    public bool showing;
    public float showTime;
    public int type;
    public EffectItem? effect;
    public int effectUse;
    public bool done;
}
