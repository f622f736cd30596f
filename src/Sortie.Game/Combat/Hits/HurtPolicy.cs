namespace Sortie.Game.Combat.Hits;

/// <summary>
/// How a bullet's hurt type (the row's <c>hurt_type</c>: ONCE 1, CONTINUE 2, ALWAYS 3) decides whom it hits
/// again and whether a hit ends it. Every bullet kind takes its policy from here, so the hurt types mean
/// one thing whatever way a kind finds its targets:
///
/// | policy | used by | hurt types that hit | remembers | dies on its first hit |
/// |---|---|---|---|---|
/// | <see cref="OfShot"/> | the shape search of the player's and side-ALL bullets | 1, 2, 3 | CONTINUE: actors | ONCE |
/// | <see cref="OfBeam"/> | the standing beam (kind 1), which stops at what it hits | 1, 2, 3 | CONTINUE: every target | never |
/// | <see cref="OfEnemyShot"/> | enemy bullets, which look only for the mecha | all | nothing | ONCE |
/// | <see cref="OfContact"/> | the trigger kinds hurting the mecha (2, 3, 5) | all | CONTINUE: the mecha | never |
/// | <see cref="EachTargetOnce"/> | the ray (10) and the piercing shot (11) | all | every target | never |
/// | <see cref="OneShot"/> | the one-shot ray beam (13) | all | nothing | never |
/// </summary>
public readonly struct HurtPolicy
{
    public const int ONCE = BulletControlBase.HURT_TYPE_ONCE;
    public const int CONTINUE = BulletControlBase.HURT_TYPE_CONTINUE;
    public const int ALWAYS = BulletControlBase.HURT_TYPE_ALWAYS;

    /// <summary>Whether the bullet hits anything at all.</summary>
    public readonly bool hits;

    public readonly HurtMemory memory;

    /// <summary>Whether the bullet dies (with its dead effect) after the first frame with a hit.</summary>
    public readonly bool diesOnHit;

    private HurtPolicy(bool hits, HurtMemory memory, bool diesOnHit)
    {
        this.hits = hits;
        this.memory = memory;
        this.diesOnHit = diesOnHit;
    }

    public static HurtPolicy OfShot(int hurtType) => hurtType switch
    {
        ONCE => new(true, HurtMemory.None, true),
        CONTINUE => new(true, HurtMemory.Actors, false),
        ALWAYS => new(true, HurtMemory.None, false),
        _ => default,
    };

    public static HurtPolicy OfBeam(int hurtType) => hurtType switch
    {
        ONCE or ALWAYS => new(true, HurtMemory.None, false),
        CONTINUE => new(true, HurtMemory.Everything, false),
        _ => default,
    };

    public static HurtPolicy OfEnemyShot(int hurtType) => new(true, HurtMemory.None, hurtType == ONCE);

    public static HurtPolicy OfContact(int hurtType) => new(true, hurtType == CONTINUE ? HurtMemory.Everything : HurtMemory.None, false);

    public static readonly HurtPolicy EachTargetOnce = new(true, HurtMemory.Everything, false);

    public static readonly HurtPolicy OneShot = new(true, HurtMemory.None, false);

    /// <summary>Whether a bullet of that hurt type dies when another bullet hits it (whatever its kind): ONCE.</summary>
    public static bool DiesWhenHit(int hurtType) => hurtType == ONCE;

    /// <summary>Whether a candidate may be hit now, before its shape is tested: a remembered one is not.</summary>
    public bool Admits(IBeHitAble candidate, List<IBeHitAble> hitBefore) =>
        hits && (memory == HurtMemory.None || !hitBefore.Contains(candidate));

    /// <summary>The same for a bullet that keeps a single flag for its one target.</summary>
    public bool Admits(bool hitBefore) => hits && (memory == HurtMemory.None || !hitBefore);

    /// <summary>Notes a hit in the bullet's memory.</summary>
    public void Remember(IBeHitAble target, List<IBeHitAble> hitBefore)
    {
        if (memory == HurtMemory.Everything || (memory == HurtMemory.Actors && target is not BulletControlBase)) hitBefore.Add(target);
    }
}
