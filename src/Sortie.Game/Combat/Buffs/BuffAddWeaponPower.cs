using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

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
