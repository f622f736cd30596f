/*
 * Hands out the battle screen hooks from a slot in the current run's services, building them
 * through Composition on the first read unless a caller assigned some before.
 */
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The run's hooks, set by the composition root.</summary>
public sealed class BattleScreenHooks
{
    private IBattleScreenHooks? _hooks;

    public static IBattleScreenHooks Current
    {
        get
        {
            var slot = Sortie.Framework.Run.Current.Service<BattleScreenHooks>();
            return slot._hooks ??= Composition.BattleScreenHooks();
        }
        set => Sortie.Framework.Run.Current.Service<BattleScreenHooks>()._hooks = value;
    }
}
