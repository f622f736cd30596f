/*
 * Runs as a plain timed buff; its three numbers are only cleared here.
 */
namespace Sortie.Game.Combat;

public sealed class BuffAddWeaponPower : BuffBase
{
    public float value;
    public float cd;
    public float time;

    internal override void Clean()
    {
        base.Clean();
        value = 0;
        cd = 0;
        time = 0;
    }
}
