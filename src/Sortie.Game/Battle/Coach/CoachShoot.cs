using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>Step 3: the mecha's hit point, then automatic fire.</summary>
public sealed class CoachShoot : CoachBase
{
    public override void StartCoach()
    {
        Dim();
        Timers.AddOnce(0.5f, ShowBox);
    }

    private void ShowBox()
    {
        Panel?.ShowMaskCollider(3f, Word("CoachShoot.desc2"), HitPoint(), new Vector3(20, 30, 0), new Vector3(0, 18, 0), Clicked, new Vector3(18, 18, 0));
        (API.CurrentMecha as MechaHero)?.ShowColliderEffect(true);
    }

    /// <summary>The mecha's hit shape as a point of the UI: main camera viewport, then the UI's world, z 0.</summary>
    public static Vector3 HitPoint()
    {
        var hero = Hero?.actor;
        var at = hero?.GetHitElement().colliderTrans?.position ?? hero?.transform.position ?? Vector3.Zero;
        var camera = Camera.main;
        if (camera is null) return new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        var viewport = camera.WorldToViewportPoint(at);
        return new Vector3(viewport.X * Screen.width, viewport.Y * Screen.height, 0);
    }

    private void Clicked()
    {
        Undim();
        Timers.AddOnce(1f, () =>
        {
            Show(Word("CoachShoot.desc1"));
            Hero?.CanShoot(true);
            Timers.AddOnce(3f, CoachComplete);
        });
    }
}
