namespace Sortie.EndToEnd.Tests.Screens;

/// <summary>The screen check's reading of which words belong to a language's script.</summary>
public sealed class ScriptRunTests
{
    private static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal) { "Ace" };

    [Theory]
    [InlineData("EN", "Mission 5 complete", "")]
    [InlineData("EN", "Gold 金币 ×3", "金币")]
    [InlineData("EN", "パイロット", "パイロット")]
    [InlineData("ZH", "金币 +200", "")]
    [InlineData("ZH", "Ace的战绩", "")] // a name
    [InlineData("ZH", "战斗 Smart skill", "Smart skill")]
    [InlineData("ZH", "第1天 x", "")] // a lone letter is no word
    [InlineData("ZH", "한국어", "한국어")]
    [InlineData("JP", "任務完了 ミッション", "")]
    [InlineData("JP", "임무", "임무")]
    [InlineData("KR", "임무 완료 ミッション", "ミッション")]
    [InlineData("TW", "任務完成", "")]
    public void Words_of_another_script_are_named(string language, string text, string foreign)
    {
        string said = string.Join(" ", ScreenCheck.ForeignRuns(text, language, Names));
        Assert.Equal(foreign, said);
    }
}
