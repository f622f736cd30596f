namespace Sortie.Framework;

/// <summary>The field in which an item keeps its index in a <see cref="SlotLists"/> list (-1 when out).</summary>
internal delegate ref int SlotOf<in T>(T item);
