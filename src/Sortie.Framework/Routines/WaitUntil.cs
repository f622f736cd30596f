namespace Sortie.Framework;

/// <summary>Waits until the condition holds, tested once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}
