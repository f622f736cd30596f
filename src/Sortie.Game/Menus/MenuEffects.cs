using Sortie.Framework;

namespace Sortie.Game.Menus;

/// <summary>This run's menu effects: a <see cref="MenuEffectPool"/> unless something else was set.</summary>
public static class MenuEffects
{
    public static IMenuEffectPool Current
    {
        get => Run.Current.Service<Holder>().pool ??= new MenuEffectPool();
        set => Run.Current.Service<Holder>().pool = value;
    }

    private sealed class Holder
    {
        public IMenuEffectPool? pool;
    }
}
