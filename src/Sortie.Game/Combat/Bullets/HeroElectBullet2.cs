using Sortie.Framework;

namespace Sortie.Game.Combat;

/// <summary>Kind 9: lightning that stays on its shoot point.</summary>
public class HeroElectBullet2 : HeroElectBullet
{
    public override void Fly()
    {
        if (shootPoint?.transform is { } st && st.Exists()) transform.position = st.position;
    }
}
