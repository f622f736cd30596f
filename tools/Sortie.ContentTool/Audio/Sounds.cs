namespace Sortie.ContentTool.Audio;

internal static class Sounds
{
    public static void Build(OutputFolder output) { }
}
