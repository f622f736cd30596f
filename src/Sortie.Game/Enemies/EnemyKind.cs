using Sortie.Framework;

namespace Sortie.Game.Enemies;

/// <summary>The actor class and object name the factory gives a monster type.</summary>
public sealed class EnemyKind
{
    public EnemyKind(string className, string objectName, Func<GameObject, EnemyBase> make, bool built = true)
    {
        this.className = className;
        this.objectName = objectName;
        this.make = make;
        this.built = built;
    }

    /// <summary>The class the monster type asks for.</summary>
    public readonly string className;

    public readonly string objectName;

    /// <summary>Adds the component to the object.</summary>
    public readonly Func<GameObject, EnemyBase> make;

    /// <summary>False while the class is not built yet: such monsters are made as <see cref="AIControlEnemy"/>.</summary>
    public readonly bool built;
}
