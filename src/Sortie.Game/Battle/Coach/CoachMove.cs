/*
 * Ends the step once a running sum of distances passes Goal. StartCoach stores the start position
 * and registers the object for updates, Update adds to the sum, and completion or Leave
 * unregisters it.
 */
using System.Numerics;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>Step 1: move the mecha. Each frame adds the mecha's distance from where it stood when the step began.</summary>
public sealed class CoachMove : CoachBase, IUpdate
{
    public const float Goal = 500f;

    public float _moveLength;
    public Vector3 _prePos;

    public override void StartCoach()
    {
        _moveLength = 0;
        Show(Word("CoachMove.desc1"));
        Engine.Instance?.addUpdate(this);
        (API.CurrentMecha as MechaHero)?.SetCanShowControlPanel(false);
        _prePos = Hero?.actor.transform.position ?? Vector3.Zero;
    }

    public void Update()
    {
        if (Hero is not { } hero) return;
        // _prePos stays at the start, so a mecha resting 5 units away still adds 5 each frame and
        // passes 500 on the 101st.
        _moveLength += Vector3.Distance(hero.actor.transform.position, _prePos);
        if (_moveLength > Goal)
        {
            // Unregistered before completing, so that no later frame raises the event again.
            Engine.Instance?.removeUpdate(this);
            CoachComplete();
        }
    }

    public void ClearUpdate() => Engine.Instance?.removeUpdate(this);

    public override void Leave() => ClearUpdate();

    public override void CoachComplete()
    {
        ClosePanel();
        base.CoachComplete();
    }
}
