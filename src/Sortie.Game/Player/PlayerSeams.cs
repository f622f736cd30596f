using Sortie.Framework;

namespace Sortie.Game.Player;

/// <summary>The player-side services the combat code reaches, one per run.</summary>
public static class PlayerSeams
{
    private sealed class Slots
    {
        public IMechaSide mechaSide = new MechaSide();
    }

    public static IMechaSide MechaSide
    {
        get => Run.Current.Service<Slots>().mechaSide;
        set => Run.Current.Service<Slots>().mechaSide = value;
    }
}
