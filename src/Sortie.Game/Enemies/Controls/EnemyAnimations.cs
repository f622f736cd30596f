using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>The shared enemy animator controllers and the animation table by name, loaded once per run.</summary>
internal sealed class EnemyAnimations
{
    private readonly Dictionary<string, AnimatorController?> _controllers = new(StringComparer.Ordinal);
    private Dictionary<string, SysAnimationData>? _byName;

    public static EnemyAnimations Instance => Run.Current.Service<EnemyAnimations>();

    public AnimatorController? Controller(string path)
    {
        if (_controllers.TryGetValue(path, out var c)) return c;
        c = ResourcesManager.GetRes(path) as AnimatorController;
        if (c is null) DebugLog.Error($"enemy animations: the controller \"{path}\" is missing; enemies that use it stand still");
        _controllers[path] = c;
        return c;
    }

    /// <summary>Animation rows by name; of two rows with one name the first stays.</summary>
    public Dictionary<string, SysAnimationData> ByName
    {
        get
        {
            if (_byName is not null) return _byName;
            _byName = new Dictionary<string, SysAnimationData>(StringComparer.Ordinal);
            var table = DataCenter.Instance.getDicByType<SysAnimationData>();
            if (table is not null)
                foreach (var row in table.Values) _byName.TryAdd(row.animat_name, row);
            return _byName;
        }
    }

    /// <summary>The animator on the enemy's own object (added when missing), given the controller with root motion on.</summary>
    public static Animator OwnAnimator(EnemyBase enemy, AnimatorController? controller)
    {
        var a = enemy.gameObject.GetComponent<Animator>() ?? enemy.gameObject.AddComponent<Animator>();
        a.enabled = true;
        a.runtimeAnimatorController = controller;
        a.applyRootMotion = true;
        a.Rebind();
        return a;
    }

    /// <summary>The formation data the spawner handed the enemy, as numbers; empty when there is none.</summary>
    public static IReadOnlyList<int> FormationData(EnemyBase enemy) => enemy.monsterVo?.otherData as List<int> ?? (IReadOnlyList<int>)Array.Empty<int>();
}
