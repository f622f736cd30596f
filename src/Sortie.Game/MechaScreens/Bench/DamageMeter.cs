using System.Globalization;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The damage meter of a running battle: total damage, battle time in whole seconds, and the mean
/// damage per second over the last ten whole seconds of scaled battle time.
/// </summary>
public sealed class DamageMeter
{
    public const int Samples = 10;

    private readonly List<float> _pre20Damage = new();
    private float _preDamage;
    private float _preSecond;

    public IReadOnlyList<float> samples => _pre20Damage;
    public string damage { get; private set; } = "";
    public string time { get; private set; } = "";
    public string secondDamage { get; private set; } = "";

    /// <summary>One frame: <paramref name="total"/> damage so far at <paramref name="fightTime"/> battle seconds.</summary>
    public void Step(float total, float fightTime)
    {
        damage = total.ToString("F1", CultureInfo.InvariantCulture);
        int second = (int)fightTime;
        time = second.ToString(CultureInfo.InvariantCulture) + "s";
        if (second == (int)_preSecond) return;
        if (_pre20Damage.Count == Samples) _pre20Damage.RemoveAt(0);
        _pre20Damage.Add(total - _preDamage);
        secondDamage = _pre20Damage.Average().ToString("F1", CultureInfo.InvariantCulture);
        _preSecond = second;
        _preDamage = total;
    }
}
