using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>Kind 9: lightning that stays on its shoot point.</summary>
public class HeroElectBullet2 : HeroElectBullet
{
    public override void Fly()
    {
        if (shootPoint?.transform is { } st && st.Exists()) transform.position = st.position;
    }
}
