using System.Text.Json;
using Sortie.ContentTool.Tests.Reach;

namespace Sortie.ContentTool.Tests;

/// <summary>The hit shape of every mecha a player can fly is where the enemies' rays and contact shots find it.</summary>
public class MechaHitShapeTests
{
    private static JsonElement? Find(JsonElement node, string name)
    {
        if (node.TryGetProperty("name", out var n) && n.GetString() == name) return node;
        if (node.TryGetProperty("children", out var children))
            foreach (var c in children.EnumerateArray())
                if (Find(c, name) is { } found) return found;
        return null;
    }

    [Fact]
    public void The_hit_collider_of_every_ownable_mecha_is_in_the_physics_world()
    {
        // ray shots cast against the physics world and the contact kinds hear its trigger contacts: a
        // hit collider kept out of it lets those shots fly through the mecha without a hit
        var models = ReachWalk.OwnableRoleModels(Path.Combine(Repo.Content, "Config", "Data"));
        Assert.NotEmpty(models);
        foreach (var model in models)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content, model + ".template.json")));
            var hit = Find(doc.RootElement, "hit");
            Assert.True(hit is not null, $"{model} has no hit object");
            var colliders = hit!.Value.GetProperty("components").EnumerateArray()
                .Where(c => c.GetProperty("type").GetString()!.EndsWith("Collider", StringComparison.Ordinal)).ToList();
            Assert.True(colliders.Count == 1, $"{model}: the hit object holds {colliders.Count} colliders");
            Assert.False(colliders[0].TryGetProperty("simulated", out var s) && !s.GetBoolean(), $"{model}: the hit collider is kept out of the physics world");
        }
    }
}
