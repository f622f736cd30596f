namespace Sortie.Game.Net.Seams;

/// <summary>A menu screen a reply opens.</summary>
public abstract record MenuScreen
{
    private MenuScreen()
    {
    }

    /// <summary>The achievements, over the day's gold the reply has just stored.</summary>
    public sealed record Achievements : MenuScreen;
}
