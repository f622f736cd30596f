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

public sealed class ActivePhase : AnimatEvent
{
    public int phase;
    public bool status;

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        int b = index * paramLength;
        phase = I(info[b + 1]);
        status = I(info[b + 2]) == 1;
    }
}
