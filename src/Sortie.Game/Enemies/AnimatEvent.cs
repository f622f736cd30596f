using System.Globalization;
using System.Numerics;

namespace Sortie.Game.Enemies;

/// <summary>One timed record of a boss animation's timeline; the first string is its time in seconds.</summary>
public class AnimatEvent
{
    public float time;

    public virtual void InitData(List<string> info, int index, int paramLength) => time = F(info[index * paramLength]);

    protected static float F(string s) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    protected static int I(string s) =>
        int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    protected static uint U(string s) =>
        uint.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out uint v) ? v : 0;

    /// <summary>Three numbers in brackets separated by <paramref name="sep"/>; the zero vector when empty.</summary>
    public static Vector3 Vec(string s, char sep)
    {
        s = s.Trim();
        if (s.Length == 0) return Vector3.Zero;
        return MonsterDataExtend.GetVector3(s, 0, sep);
    }
}
