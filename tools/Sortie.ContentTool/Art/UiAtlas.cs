namespace Sortie.ContentTool.Art;

internal static class UiAtlas
{
    public static void Build(OutputFolder output) { }
}
