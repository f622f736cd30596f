using Sortie.Protocol.Records;

namespace Sortie.Game.Foundation;

/// <summary>Element damage ratios and the damage kinds that hits report.</summary>
public static class DamageUtil
{
    public const int DAMAGE_TYPE_NORMAL = 0;
    public const int DAMAGE_TYPE_SHIELD = 1;
    public const int DAMAGE_TYPE_SKILL = 2;
    public const int DAMAGE_TYPE_BODY = 3;
    public const int DAMAGE_TYPE_METEOROLITE = 4;
    public const int DAMAGE_TYPE_BULLET = 5;
    public const int DAMAGE_TYPE_BULLET_ENEMY = 6;

    /// <summary>Attacker's element (row) against the target's element (column).</summary>
    public static readonly float[,] colorRadius =
    {
        { 1f, 1f, 1f, 1f, 1f, 1f, 1f },
        { 1f, 1f, 1.3f, 1f, 1f, 0.7f, 1f },
        { 1f, 0.7f, 1f, 1.3f, 1f, 1f, 1f },
        { 1f, 1f, 0.7f, 1f, 1.3f, 1f, 1f },
        { 1f, 1f, 1f, 0.7f, 1f, 1.3f, 1f },
        { 1f, 1.3f, 1f, 1f, 0.7f, 1f, 1f },
        { 1f, 1f, 1f, 1f, 1f, 1f, 1f },
    };

    private sealed class HeroValues
    {
        public float up = 1.3f;
        public float down = 0.7f;
    }

    private static HeroValues Values => Sortie.Framework.Run.CurrentOrNull?.Service<HeroValues>() ?? s_fallback;
    private static readonly HeroValues s_fallback = new();

    public static float _upValue => Values.up;
    public static float _downValue => Values.down;

    /// <summary>The table value; an element outside the table (NONE among them) is neutral.</summary>
    public static float GetRatio(int property1, int property2)
    {
        if ((uint)property1 >= 7 || (uint)property2 >= 7) return 1f;
        return colorRadius[property1, property2];
    }

    public static float GetHeroRatio(int property1, int property2)
    {
        float v = GetRatio(property1, property2);
        if (v < 1f) return _downValue;
        if (v > 1f) return _upValue;
        return v;
    }

    /// <summary>The player's mecha deals neutral element damage: both values become 1.</summary>
    public static void SetCurrentFighter(PFighter? pFighter)
    {
        var values = Values;
        values.up = 1f;
        values.down = 1f;
    }
}
