/*
 * Runs the scene named bullet_kinds in a headless host for twenty simulated seconds and checks
 * what its bullets did. The single test samples the live bullet list after each step and gathers
 * sightings in sets and flags, since a bullet or beam may be gone again by the end. The final
 * assertions read those sightings, then the sandbox's own hit and health counters, then the log.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Combat;
using Sortie.Game.Combat.Sandbox;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Combat;

/// <summary>The shipped special sandbox: every special kind is fired from its rows and templates and does its work.</summary>
public sealed class BulletKindSandboxTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryKindIsFiredAndTheBeamsLinksAndWarpLaserWork()
    {
        GameTypes.Register();
        Assert.True(_host.run.scenes.LoadNow("bullet_kinds"), string.Join("\n", _host.log.Entries));
        var kinds = new HashSet<int>();
        var linked = new HashSet<uint>();
        bool laserStopped = false, warp = false;
        // 20 × 60 steps of 1/60 s make 1200 frames, enough for the slower rows to come round.
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            _host.Step(1f / 60f);
            foreach (var b in BulletFactory.Instance.GetBulletList())
            {
                // The list can hold empty slots and destroyed bullets, so both are passed over
                // before the row is read.
                if (b is null || !b.Exists() || b.GetBulletData() is not { } row) continue;
                kinds.Add(row.type);
                if (b is HeroElectBullet e && e.Links.Any(l => l.Target is not null && l.Beam is { activeSelf: true })) linked.Add(row.id);
                if (b is LaserBullet { HitPointEffect.activeSelf: true }) laserStopped = true;
            }
            if (GameObject.Find("warplaser") is { activeSelf: true } || Objects.FindObjectsOfType<MeshFilter>().Any(m => m.gameObject.name.StartsWith("warplaser", StringComparison.Ordinal)))
                warp = true;
        }
        // Kind 0 is filtered out, so kinds 1 to 13 must each have been seen, and no higher one.
        Assert.Equal(Enumerable.Range(1, 13), kinds.Where(k => k > 0).Order());
        // every lightning row's links held a target with their beam shown at some time
        Assert.Equal(new uint[] { 910150, 910160, 910220, 910650, 911150, 911160, 911220 }, linked.Order());
        Assert.True(laserStopped, "no enemy laser stopped on the mecha");
        Assert.True(warp, "the warp laser's beam never showed");
        var sandbox = Objects.FindObjectsOfType<CombatSandbox>().Single();
        Assert.True(sandbox.hero!.hits > 0);
        Assert.Contains(sandbox.placed, e => e.curHP < e.maxHP || e.deaths > 0);
        Assert.DoesNotContain(_host.log.Entries, e => e.Level >= LogLevel.Error);
    }
}
