using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Combat;

/// <summary>An active sector affix.</summary>
public sealed class AffixItem
{
    public SysAffixData data = null!;
}
