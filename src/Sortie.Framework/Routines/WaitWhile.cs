namespace Sortie.Framework;

/// <summary>Waits while the condition holds, tested once a frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}
