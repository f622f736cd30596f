using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat.Sandbox;

/// <summary>
/// The combat sandbox's battle director: fixed factors, the scroll at rest, no wave, no stage flow;
/// the boss numbers and the battle's sound are the run's director's.
/// </summary>
public sealed class SandboxDirector : IBattleDirector
{
    public float bulletSpeed { get; set; } = 1f;
    public float animatSpeed { get; set; } = 1f;
    public ColorType CurrentColorType { get; set; } = ColorType.BLUE;
    public bool fightingBoss { get; set; }
    public Vector3 DropSpeed { get; set; } = Vector3.Zero;
    public uint sectorID { get; set; } = 21;
    public float extra_damage => 0f;
    public int status => SceneControl.STATUS_PLAYING;
    public int difficult => 1;
    public float extra_live => 0f;
    public uint currentWave => 0;
    public uint SelectDiff => AffixManager.SelectDiff;
    public bool IsInSuidao() => false;
    public void SelectTalentComplete() { }
    public bool IsCoach() => false;
    public void RemoveActor(ActorBase actor) { }
    public float GetBossBloodRatio() => SceneControl.Instance.GetBossBloodRatio();
    public void FightBoss(bool value) => fightingBoss = value;
    public void PlayEvent() { }
    public void PlayBlackHole(List<List<uint>> other) { }
    public void ShowSceneLayers(bool value) { }
    public void PlayMusic(string url) => SoundManager.Instance.PlaySceneAudio(url, true);
    public void PlayEffect(string url) => SoundManager.Instance.PlayEffectAudio(url, false);

    // no stage flow of its own: no scene row, no results; leaving goes through the scene director
    public SysSceneData? sceneData => null;
    public uint maxfloor => 0;
    public bool sectorActive => false;
    public bool IsPause { get; set; }
    public void Lose() => DebugLog.Info("the try-out has no stage flow: a loss ends nothing");
    public void OpenFinishPanel() => DebugLog.Info("the try-out has no stage flow: no results to open");
    public void SceneChange(uint sceneID) => SceneControl.Instance.SceneChange(sceneID);
}
