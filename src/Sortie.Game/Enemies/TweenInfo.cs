/*
 * Reads one tween from a fixed-length record of a flat list; the constants name the values of its
 * type.
 */
namespace Sortie.Game.Enemies;

public sealed class TweenInfo : AnimatEvent
{
    public const int TWEEN_TYPEPOSITION = 1;
    public const int TWEEN_TYPE_ROTATION = 2;
    public const int TWEEN_TYPEPOSITION_NORMAL = 3;
    public const int TWEEN_TYPEPOSITION_SLOW = 4;
    public const int TWEEN_TYPEPOSITION_FORWARD = 5;
    public const int TWEEN_TYPE_ROTATION_AROUND = 6;
    public int type;
    /// <summary>
    /// The end points stay as trimmed text, so whoever uses them must parse them.
    /// </summary>
    public string from = "";
    public string to = "";
    public float duration;
    public string path = "";

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        // Slots up to b + 5 are read, so a record needs at least six values.
        int b = index * paramLength;
        type = I(info[b + 1]);
        from = info[b + 2].Trim();
        to = info[b + 3].Trim();
        duration = F(info[b + 4]);
        path = info[b + 5].Trim();
    }
}
