/*
 * Holds the data that battle actors carry: kind constants, value objects for monsters, drops and
 * the player's mecha, and small records for bullet curves and animator states. The derived value
 * objects set their actorType on construction, and the rest is filled in from outside. The mecha's
 * object also works values out for itself: assigning fighterVo fetches the skin, then the role row
 * with its model path, and then recomputes suck.
 */
using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Records;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

public enum ActorType
{
    Fighter = 0,
    Drop = 1,
    Enemy = 2,
    Boss = 3,
    Resource = 4,
}

/// <summary>The kinds of <c>SysMonsterData.type</c>.</summary>
public static class MonsterType
{
    public const uint Enemy = 1;
    public const uint Meteorolite = 2;
    public const uint Meteorolite_PAO = 3;
    public const uint Boss = 4;
    public const uint BossPaoPart = 5;
    public const uint LaserGroup = 6;
    public const uint LaserItem = 7;
    public const uint Mecha = 8;
    public const uint BossBody = 9;
    public const uint AIControl = 10;
    public const uint Battery_plane = 11;
    public const uint Battery = 12;
    public const uint Transport = 13;
}

public static class DropType
{
    public const int HP = 0;
    public const int MAINPAO = 1;
    public const int WING = 2;
    public const int MISSILE = 3;
    public const int SKILL_LV = 4;
    public const int Assit_CD = 5;
    public const int Assit_Damage = 6;
    public const int SKILL_ICON = 7;
    public const int POWER = 8;
    public const int WEAPON = 9;
    public const int TALENT = 10;
    public const int MECHA = 11;
    public const int GOLD = 12;
}

/// <summary>The value object every battle actor carries.</summary>
public class ActorBaseVo
{
    public ActorType actorType;
    public ColorType colorType;
    public GroupType groupType;
    /// <summary>
    /// ActorBase.SetInfo loads the model from this path at once, and LoadModel does nothing once a
    /// model holder exists. Set it before handing the object over; a later change does not swap the
    /// model.
    /// </summary>
    public string resourcesID = "";
    public uint id;
    public int type;
}

public class MonsterVo : ActorBaseVo
{
    public float level = 1f;
    public SysMonsterData? sysMonsterData;
    public SysAnimationData? animationData;
    public SysColorData? colorData;
    public SysArrayData? arrayData;

    /// <summary>The battle flow's record of the wave that spawned the enemy.</summary>
    public object? WaveInfo;

    public Vector3 bornPos;
    public object? otherData;
    public int extraNum;
    public int property;

    /// <summary>
    /// Second name for WaveInfo with the same storage, so a write through either is seen through
    /// both.
    /// </summary>
    public object? waveInfo { get => WaveInfo; set => WaveInfo = value; }

    public MonsterVo() => actorType = ActorType.Enemy;
}

public class MechaVo : ActorBaseVo, IMechaVo
{
    public const uint MAX_WEAPON_LVL = 10;

    private PFighter? _fighterVo;
    public PSkin? pSkin;
    public int hp;
    public int maxhp;
    public float cd;
    public float suck;
    public float power;
    public float speed;
    public SysRoleData? roleData;
    public bool isDead;

    public MechaVo() => actorType = ActorType.Fighter;

    /// <summary>
    /// Assigning a fighter refreshes all that depends on it. Assigning null runs the same chain,
    /// but CaculateValue then returns early and suck keeps its earlier value.
    /// </summary>
    public PFighter? fighterVo
    {
        get => _fighterVo;
        set
        {
            _fighterVo = value;
            // The skin has to be in place before InitMonsterData, because CaculateValue gives up
            // while pSkin is null.
            pSkin = GameInfoModel.Instance.GetPSkin(value);
            InitMonsterData();
        }
    }

    /// <summary>
    /// When no role row is found, resourcesID keeps the path it had before.
    /// </summary>
    public void InitMonsterData()
    {
        roleData = GameInfoModel.Instance.GetRoleData(_fighterVo);
        if (roleData is not null) resourcesID = roleData.resourceID;
        CaculateValue();
    }

    /// <summary>
    /// Takes the fighter's ability row 5 and stores its value squared, so a value of 3 gives a suck
    /// of 9. Code reading suck must treat it as a square. Without a fighter, skin or row the old
    /// value stays.
    /// </summary>
    public void CaculateValue()
    {
        if (_fighterVo is null || pSkin is null) return;
        var row = BattleContext.Current.Model.GetAbilityData(_fighterVo, 5);
        if (row is null) return;
        suck = row.value * row.value;
    }
}

public class DropVo : ActorBaseVo
{
    public SysDropData? dropData;
    public bool extra;
    private Vector3 _dropPos;

    public DropVo() => actorType = ActorType.Drop;

    public Vector3 dropPos { get => _dropPos; set => _dropPos = value; }
}

/// <summary>A table curve bound to a bullet: value scale, time scale, time offset and how a direction curve applies.</summary>
public sealed class CurveInfo
{
    public CurvesData? curvesData;
    public float ratio;
    public float timeRatio;
    public float timeOffset;
    public int type;
}

/// <summary>An animator state a bullet plays at a time after launch.</summary>
public sealed class AnimatInfo
{
    public string animatName = "";
    public float time;
}
