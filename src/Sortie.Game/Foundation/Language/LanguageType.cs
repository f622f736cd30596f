namespace Sortie.Game.Foundation;

/// <summary>The languages of the word tables; a table is "Config/Lan/" + the name.</summary>
public enum LanguageType
{
    ZH = 0,
    TW = 1,
    EN = 2,
    KR = 3,
    JP = 4,
}
