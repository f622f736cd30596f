/*
 * Holds the shared keys that senders and receivers must agree on: event names, job and task status
 * numbers, and sound paths. They are compile-time constants, so they can serve as switch labels,
 * and code in another assembly keeps the old value until it is rebuilt.
 */
namespace Sortie.Game.Foundation;

/// <summary>Global event names (each text equals its name) and shared constants.</summary>
public static class CommonEnum
{
    /// <summary>
    /// An event is told apart by its text alone, so each value here must stay unique; two equal
    /// texts would make two events indistinguishable to a listener.
    /// </summary>
    public const string HERO_BLOOD_CHANGE = "HERO_BLOOD_CHANGE";
    public const string BOSS_DEAD = "BOSS_DEAD";
    public const string HERO_DEAD = "HERO_DEAD";
    public const string HERO_ALL_DEAD = "HERO_ALL_DEAD";
    public const string MONEY_CHANGE = "MONEY_CHANGE";
    public const string ENEMY_DEAD = "ENEMY_DEAD";
    public const string UPDATE_TIME = "UPDATE_TIME";
    public const string UPDATE_TASK_TIME = "UPDATE_TASK_TIME";
    public const string CREATE_ENEMY = "CREATE_ENEMY";
    public const string SELECT_TALENT = "SELECT_TALENT";
    public const string HERO_CHANGE_WEAPON = "HERO_CHANGE_WEAPON";
    public const string HERO_USE_SKILL = "HERO_USE_SKILL";
    public const string OPEN_BATTLE_CONTROL_PANEL = "OPEN_BATTLE_CONTROL_PANEL";
    public const string WAVE_BEGIN = "WAVE_BEGIN";
    public const string GET_RESOURCE = "GET_RESOURCE";
    public const string ASSIST_POWERUP = "ASSIST_POWERUP";
    public const string MODEL_STATUS_CHANGE = "MODEL_STATUS_CHANGE";
    public const string SUCK_RESOURCE = "SUCK_RESOURCE";
    public const string BOSS_START = "BOSS_START";
    public const string FIGHT_END = "FIGHT_END";
    public const string REFRESH_DATA = "REFRESH_DATA";
    public const string HERO_SET_SHOOT = "HERO_SET_SHOOT";
    public const string CHANGE_MECHA = "CHANGE_MECHA";
    public const string GET_CODE_SUCCESS = "GET_CODE_SUCCESS";
    public const string TRYLOAD_SERVER = "TRYLOAD_SERVER";
    public const string ADD_SKILL = "ADD_SKILL";
    public const string CHANGE_SKILL = "CHANGE_SKILL";
    public const string SINGLE_STATUS_CHANGE = "SINGLE_STATUS_CHANGE";
    public const string WEAPON_DEAD = "WEAPON_DEAD";

    /// <summary>Raised by the module-1 controller after a revive.</summary>
    public const string ALIVE = "ALIVE";
    /// <summary>Raised by a tutorial step on itself.</summary>
    public const string COACHCOMPLETE = "COACHCOMPLETE";

    /// <summary>
    /// Numbering starts at 1, so an int left at its default of 0 matches none of the jobs.
    /// </summary>
    public const int JOB_ZHANSHI = 1;
    public const int JOB_FASHI = 2;
    public const int JOB_DAOSHI = 3;

    /// <summary>
    /// The numbers do not follow a task's progress: sorted ascending, AWARDS (1) comes before DOING
    /// (2), then COMPLETE (3) and COMING (4). Renumbering would change such an order as well as
    /// comparisons with stored values.
    /// </summary>
    public const int TASK_STATUS_AWARDS = 1;
    public const int TASK_STATUS_DOING = 2;
    public const int TASK_STATUS_COMPLETE = 3;
    public const int TASK_STATUS_COMING = 4;

    /// <summary>
    /// Resource paths without a file extension, in the same form as the BUTTON constants of
    /// SoundPlayer.
    /// </summary>
    public const string MUSIC_TAB = "Music/Effect/ui/ui_biaoqian_anniu_1";
    public const string MUSIC_ERROR = "Music/Effect/ui/ui_error_tishi";
    public const string MUSIC_SUCCESS = "Music/Effect/ui/ui_jijia_shuxing_ts";
    public const string MUSIC_OPEN_BOX = "Music/Effect/ui/open_baoxiang_1";
    public const string MUSIC_CLOSE_BOX = "Music/Effect/ui/close_baoxiang_1";
}
