using System.Globalization;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>A developer script that logs a fixed date and its contacts; silent outside developer mode.</summary>
public sealed class Test2 : Behaviour
{
    protected override void Awake()
    {
        if (DeveloperMode.IsOn) DebugLog.Info("time = " + new DateTime(2018, 3, 13, 18, 22, 49).ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (DeveloperMode.IsOn) DebugLog.Info(other.ToString());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (DeveloperMode.IsOn) DebugLog.Info(other.ToString());
    }
}
