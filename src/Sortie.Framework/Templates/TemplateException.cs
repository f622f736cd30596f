namespace Sortie.Framework;

/// <summary>A template or scene file that cannot be built; the message names the file and the place in it.</summary>
public sealed class TemplateException(string message) : Exception(message);
