using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;

namespace Sortie.Game.Combat;

/// <summary>
/// One pooled effect object. Each take stamps a new <see cref="use"/> number; a return that names an
/// older number, an idle item or an earlier use's timer does nothing, so one use is returned once.
/// </summary>
public sealed class EffectItem
{
    internal enum State { Idle, InUse, Returning }

    public GameObject? go;
    public string URL = "";
    public SysEffectData? effectData;

    /// <summary>The number of the current take.</summary>
    public int use { get; internal set; }

    internal State state = State.Idle;
    internal Animator? animator;
    internal bool animatorLooked;
    internal Renderer?[]? recolour;

    internal EffectItem()
    {
    }

    public bool isInUse => state == State.InUse;

    internal Animator? FirstAnimator()
    {
        if (!animatorLooked && go is not null)
        {
            animator = go.GetComponentInChildren<Animator>(true);
            animatorLooked = true;
        }
        return animator;
    }
}
