using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

public sealed class ShakeFloorInfo : AnimatEvent
{
    public int type;
    public Vector3 offset;
    public float strength;

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        int b = index * paramLength;
        type = I(info[b + 1]);
        offset = Vec(info[b + 2], '_');
        strength = F(info[b + 3]);
    }
}
