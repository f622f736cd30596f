using System.Reflection;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Player;

namespace Sortie.ContentTool.Tests.Reach;

/// <summary>
/// Everything the game has a class for is met by a player in a real battle, on its own side: the
/// shipped tables are walked from the menu's sectors, the tutorial, the ownable roles and weapons and
/// the talent drops, and every registered kind must turn up.
/// </summary>
public class ReachTests
{
    /// <summary>The kinds of each table that the game registers a class for.</summary>
    public static IReadOnlyDictionary<string, HashSet<int>> Registered() => new Dictionary<string, HashSet<int>>
    {
        ["bullet kind"] = new BulletFactory()._types.Keys.ToHashSet(),
        ["bullet control"] = AIBulletControl.Kinds.ToHashSet(),
        ["skill kind"] = SkillControl.Kinds.ToHashSet(),
        ["buff type"] = BuffControl.Types.ToHashSet(),
        ["enemy control"] = AIControls.Registry.Keys.Select(k => (int)k).ToHashSet(),
        ["talent kind"] = TalentModel.Kinds.ToHashSet(),
        ["at-once talent"] = typeof(TalentAtOnceEffect).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int)).Select(f => (int)f.GetRawConstantValue()!).ToHashSet(),
    };

    /// <summary>Bullet kinds that belong to one side only: the player's beams, boomerang, lightning, piercing shot and ray laser; the enemies' piercing beam, clinging, aimed, piercing and ray shots. Kinds 0 and 1 serve both.</summary>
    public static readonly IReadOnlyDictionary<int, Side> BulletKindSide = new Dictionary<int, Side>
    {
        [2] = Side.Enemy, [3] = Side.Enemy, [4] = Side.Enemy, [5] = Side.Enemy, [10] = Side.Enemy,
        [6] = Side.Player, [7] = Side.Player, [8] = Side.Player, [9] = Side.Player, [11] = Side.Player, [12] = Side.Player, [13] = Side.Player,
    };

    /// <summary>
    /// Bullet controls that change something on one side's shots only, and so must be met there: the
    /// hit-list clearing (4) lets a shot hit again what it remembers having hit, and only the player's
    /// shots remember (an enemy shot hurts the mecha in every frame it overlaps it).
    /// </summary>
    public static readonly IReadOnlyDictionary<int, Side> BulletControlShownOn = new Dictionary<int, Side>
    {
        [4] = Side.Player,
    };

    /// <summary>
    /// What the game's own design leaves without a caller, with why. Kinds named here are not expected
    /// to be met; the other entries are classes and operations that are built and unit-tested and
    /// that nothing a player does can start, listed so that nobody writes rows or callers for them by
    /// mistake.
    /// </summary>
    public static readonly IReadOnlyList<(string What, (string Table, int Kind)? Kind, string Why)> WithoutACaller =
    [
        ("EnemyMecha.ChangeToUI", null, "the black hole makes, fights and disposes of the enemy mecha; nothing hands it to the model display"),
        ("MeteorolitePao", null, "the turret meteorite: the enemy factory makes an ordinary controlled enemy for its monster type"),
        ("BossXiong, BossXiongtoupao, BossBodyBase", null, "an empty boss subclass, a turret kind and a hull class that no monster type makes"),
        ("BarrageSkillInfo", null, "declared beside the barrage controls; no control fills or reads it"),
        ("PassiveSkillDataManager.GetFightListValueByType", null, "a sum over the fight list's passives that nothing asks for"),
        ("the shield of the first sector's tutorial", ("buff type", 7), "only the second tutorial handler gives it (with a shield from the monster row), and that handler never matches a scene"),
        ("the boss shield of the first sector's tutorial", ("buff type", 8), "as buff type 7"),
        ("the kill-trigger talent", ("talent kind", 3), "a talent of this kind gets no parameters, and its effect class needs them: learning it installs no effect"),
        ("the skill-change talent", ("talent kind", 10), "as talent kind 3: no parameters for the hurt trigger it would make"),
    ];

    /// <summary>
    /// Player-side kinds that no shipped row a player reaches uses yet. Each is work still to do (a
    /// row on a role, weapon, talent or drop); the check names any that gets a row, so the list only
    /// shrinks.
    /// </summary>
    public static readonly HashSet<(string, int)> NotPlacedYet = [];

    /// <summary>At-once talents that change what one kind of chapter sends: learned where no battle plays that chapter, they do nothing.</summary>
    public static readonly IReadOnlyDictionary<int, string> ActsOnChapter = new Dictionary<int, string>
    {
        [13] = "create_transport", [14] = "create_transport", [15] = "create_meteorolite",
    };

    /// <summary>One line per registered kind that no reachable row uses, or that a row of the wrong side uses; and per excused kind that is met after all.</summary>
    public static List<string> Faults(ReachWalk walk, IReadOnlyDictionary<string, HashSet<int>> registered,
        IEnumerable<(string, int)> withoutACaller, IReadOnlySet<(string, int)> elsewhere)
    {
        var excused = withoutACaller.ToHashSet();
        var faults = new List<string>();
        foreach (var (table, kinds) in registered)
            foreach (var kind in kinds.Order())
            {
                bool met = walk.Met.TryGetValue((table, kind), out var m);
                if (met && table == "bullet kind" && BulletKindSide.TryGetValue(kind, out var side) && m.Sides.Any(s => s != side))
                    faults.Add($"{table} {kind} belongs to the {side.ToString().ToLowerInvariant()} side but is met on the other: {m.Road}");
                if (met && table == "bullet control" && BulletControlShownOn.TryGetValue(kind, out var shown) && !m.Sides.Contains(shown))
                    faults.Add($"{table} {kind} only shows on the {shown.ToString().ToLowerInvariant()} side's shots, and no row of that side uses it: {m.Road}");
                if (excused.Contains((table, kind)))
                {
                    if (met) faults.Add($"{table} {kind} is met after all ({m.Road}): take it off the list of kinds without a caller");
                    continue;
                }
                if (elsewhere.Contains((table, kind)))
                {
                    if (met) faults.Add($"{table} {kind} is met ({m.Road}): take it off the list of kinds not placed yet");
                    continue;
                }
                if (!met) faults.Add($"{table} {kind}: no row a player reaches uses it");
            }
        foreach (var (kind, chapter) in ActsOnChapter)
            if (walk.Met.TryGetValue(("at-once talent", kind), out var m) && !walk.Chapters.ContainsKey(chapter))
                faults.Add($"at-once talent {kind} changes the \"{chapter}\" chapters, which no battle a player reaches plays: {m.Road}");
        foreach (var (table, kind) in walk.Met.Keys)
            if (!registered.TryGetValue(table, out var kinds) || !kinds.Contains(kind))
                faults.Add($"{table} {kind} has no class but a row a player reaches uses it: {walk.Met[(table, kind)].Road}");
        return faults;
    }

    private static IEnumerable<(string, int)> ExcusedKinds => WithoutACaller.Where(w => w.Kind is not null).Select(w => w.Kind!.Value);

    [Fact]
    public void Every_registered_kind_is_met_on_its_own_side_in_what_a_player_reaches()
    {
        var walk = new ReachWalk(Path.Combine(Repo.Content, "Config", "Data")).Walk();
        var faults = Faults(walk, Registered(), ExcusedKinds, NotPlacedYet);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_enemy_a_player_meets_that_moves_by_curves_leaves_at_the_border()
    {
        // the curve mover has no border of its own: without the drifting control's border box it flies
        // on for ever off the field, and the wave that waits for it never ends
        var walk = new ReachWalk(Path.Combine(Repo.Content, "Config", "Data")).Walk();
        var stuck = walk.Monsters.Where(m => walk.Monster(m.Key) is { } row && row.ai.Contains(12u) && !row.ai.Contains(0u))
            .Select(m => $"monster {m.Key} ({m.Value})").ToList();
        Assert.True(stuck.Count == 0, string.Join("\n", stuck));
    }

    [Fact]
    public void The_game_registers_the_kinds_the_check_knows_of()
    {
        // a registry read as empty (a renamed field, a moved table) would let every kind pass unseen
        var registered = Registered();
        Assert.Equal(Enumerable.Range(0, 14), registered["bullet kind"].Order());
        Assert.Equal(Enumerable.Range(1, 13), registered["bullet control"].Order());
        Assert.Contains(10, registered["skill kind"]);
        Assert.Contains(21, registered["buff type"]);
        Assert.Contains(19, registered["enemy control"]);
        Assert.NotEmpty(registered["talent kind"]);
        Assert.Contains(23, registered["at-once talent"]);
    }
}
