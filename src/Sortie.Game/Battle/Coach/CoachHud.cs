using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>The run's HUD as the tutorial reaches it, set by the composition root.</summary>
public static class CoachHud
{
    private sealed class Slot
    {
        public ICoachHud? hud;
    }

    public static ICoachHud Current
    {
        get => Run.Current.Service<Slot>().hud ??= Composition.CoachHud();
        set => Run.Current.Service<Slot>().hud = value;
    }
}
