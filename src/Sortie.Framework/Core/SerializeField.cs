namespace Sortie.Framework;

/// <summary>
/// Marks a private field that copies made by <see cref="Objects.Instantiate(GameObject, Transform?)"/>
/// carry over, as they carry public fields. Other private fields start fresh in a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute;
