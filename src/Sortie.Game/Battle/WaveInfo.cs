/*
 * Joins a table row, fixed at construction, with the values that change in battle. WaveDateManager
 * rewrites delay and time from the row on each build and finds special chapters by comparing the
 * row's eventType with the names held here. Lists hold references to these objects, so a change
 * made through one list shows in the others.
 */
using Sortie.Data.Records;

namespace Sortie.Game.Battle;

/// <summary>One chapter of a wave: its wave row, delay and duration (rescaled per wave) and its state.</summary>
public sealed class WaveInfo
{
    public const uint NO_WAIT = 0;
    public const uint WAIT_FOR_KILL = 1;
    public const uint WAIT_FOR_TIME = 2;

    /// <summary>
    /// These names are matched by exact, case-sensitive comparison, so a changed letter here no
    /// longer finds its table rows.
    /// </summary>
    public const string CREATE_RESOURCE = "create_resource";
    public const string WARNING = "warning";
    public const string PLAY_MUSIC = "play_music";
    public const string CREATE_METEOROLITE = "create_meteorolite";
    public const string CREATE_METEOR = "create_meteor";
    public const string SHOW_COLOR = "show_color";
    public const string SHOW_DAMAGE = "show_damage";
    public const string SHOW_SHUTTLE = "show_shuttle";
    public const string SHOW_EVENT = "show_event";
    public const string CREATE_MECHAICON = "create_mechaicon";
    public const string CREATE_BOSS = "create_boss";
    public const string CREATE_ARRAY = "create_array";
    public const string CREATE_DROP = "create_drop";
    public const string CREATE_TRANSPORT = "create_transport";
    public const string SET_SPEED = "set_speed";
    public const string SET_BULLET_SPEED = "set_bullet_speed";
    public const string SET_SHOOT = "set_shoot";
    public const string SET_SCORE_FIGHTER = "set_score_fighter";
    public const string SET_SCENE_EFFECT = "set_scene_effect";
    public const string SET_SCENE_ROTATION = "set_scene_rotation";

    /// <summary>
    /// Starts false; a rebuild rescales delay and time but leaves this and excute untouched.
    /// </summary>
    public bool complete;
    /// <summary>
    /// The row's delay divided by the speed factor; 0 until the first build.
    /// </summary>
    public float delay;
    public bool excute;
    public float time;
    public readonly SysWaveData waveData;

    public WaveInfo(SysWaveData row) => waveData = row;

    public override string ToString() => $"chapter {waveData.id} ({waveData.eventType}, group {waveData.groupID})";
}
