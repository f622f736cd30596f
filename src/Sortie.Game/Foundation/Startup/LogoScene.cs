/*
 * Starts the server-list download in Awake and the logo wait in Start, so they run side by side
 * and "main" loads without waiting for the list.
 */
using System.Collections;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Net;

namespace Sortie.Game.Foundation;

/// <summary>The first scene: plays the logo animation, fetches the server list, then loads "main".</summary>
public sealed class LogoScene : Behaviour
{
    public Animator? animator;

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        animator = GetComponent<Animator>();
        StartRoutine(ServerManager.Instance.LoadConfig(Main.ServerListUrl()));
    }

    protected override void Start() => StartRoutine(WaitLogo());

    /// <summary>
    /// normalizedTime reaches 1 after one full play; without an animator or controller the loop
    /// ends at once.
    /// </summary>
    private IEnumerator WaitLogo()
    {
        while (animator is { runtimeAnimatorController: not null } && animator.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f) yield return null;
        Scenes.LoadAsync("main");
    }
}
