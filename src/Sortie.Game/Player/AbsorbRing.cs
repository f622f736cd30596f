/*
 * Runs a ring effect one step at a time from a flag that says whether the target is in range. Step
 * creates the effect when first needed, switches between its two animations and reports a full
 * ring; Place moves it while visible, and Destroy removes it. The reloading field carries the
 * range flag of the previous step, which is how Step recognises entering and leaving.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>
/// The absorb ring shared by batteries and the assist mecha: "show" fills while the mecha is in range,
/// "back" empties it from the mirrored point when it leaves.
/// </summary>
internal sealed class AbsorbRing
{
    public GameObject? effect;
    public Animator? animator;
    public bool reloading;

    /// <summary>
    /// Progress of the current animation, 1 or more once it has played through. Without an animator
    /// it counts as finished, so a ring is never left waiting for one.
    /// </summary>
    public float T => animator is null ? 1f : animator.GetCurrentAnimatorStateInfo(0).normalizedTime;

    /// <summary>
    /// Returns true at once for an existing ring, so scale and sound apply only on creation; false
    /// means the resource did not load.
    /// </summary>
    public bool Make(string sound, float scale)
    {
        if (effect.Exists()) return true;
        if (ResourcesManager.GetRes(Drop.RELOAD_EFFECT) is not GameObject res) return false;
        effect = Objects.Instantiate(res);
        effect.SetActive(false);
        if (scale != 1) effect.transform.localScale = Vector3.One * scale;
        animator = effect.GetComponentInChildren<Animator>(true);
        if (!string.IsNullOrEmpty(sound)) SoundManager.Instance.PlayEffectAudio(sound);
        return true;
    }

    /// <summary>One step; true when the ring has filled while in range (collected).</summary>
    public bool Step(bool inRange, string sound, float scale, Action? onShow)
    {
        bool done = false;
        if (inRange)
        {
            if (Make(sound, scale))
            {
                if (effect!.activeSelf)
                {
                    // Coming back into range mid-way resumes from the mirrored point: "back" at
                    // 0.3 restarts "show" at 0.7.
                    if (!reloading) animator?.Play("show", 0, Math.Clamp(1 - T, 0, 1));
                    else if (T >= 1) done = true;
                }
                else
                {
                    effect.SetActive(true);
                    animator = effect.GetComponentInChildren<Animator>(true);
                    animator?.Play("show", 0, 0);
                    onShow?.Invoke();
                }
            }
            reloading = true;
        }
        else
        {
            if (effect.Exists() && effect!.activeSelf)
            {
                // The first step out of range starts "back"; later steps wait for its end and then
                // hide the ring, keeping it for reuse.
                if (reloading) animator?.Play("back", 0, Math.Clamp(1 - T, 0, 1));
                else if (T >= 1) effect.SetActive(false);
            }
            reloading = false;
        }
        return done;
    }

    public void Place(Vector3 at, Vector3 lookAt)
    {
        if (!effect.Exists() || !effect!.activeSelf) return;
        effect.transform.position = at;
        effect.transform.LookAt(lookAt);
    }

    public void Destroy()
    {
        if (effect.Exists()) Objects.Destroy(effect!);
        // Clearing the reference lets Make build a new ring on the next step in range.
        effect = null;
    }
}
