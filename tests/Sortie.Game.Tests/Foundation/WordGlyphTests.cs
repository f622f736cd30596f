/*
 * Checks that setting up a word table passes the characters of its words, Chinese and Latin alike,
 * to the run's GlyphRequests service as code points.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class WordGlyphTests
{
    [Fact]
    public void Loading_a_table_asks_the_window_for_every_character_of_its_words()
    {
        using var host = new HeadlessHost();
        LanguageManager.SetUpWords(new Dictionary<string, string> { ["A"] = "出擊", ["B"] = "ok" });
        var glyphs = host.run.Service<GlyphRequests>().codePoints;
        foreach (char c in "出擊ok") Assert.Contains((int)c, glyphs);
    }
}
