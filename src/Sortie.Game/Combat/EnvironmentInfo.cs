using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

public sealed class EnvironmentInfo
{
    public string resourcesURL = "";
    public bool showing;
    public float showTime;
    public int type;
    public EffectItem? effect;
    public int effectUse;
    public bool done;
}
