/*
 * Turns the camera rig of the galaxy scene and places the drones in it. Each frame Update turns
 * pointer movement into controlLength, Turn applies that to the rig's yaw, and Damp shrinks it
 * while the button is up. FaceToSector drives the same yaw through a tween instead. Init looks up
 * the scene objects, and until it has run the methods that need them return early. It also fills
 * followTransforms, which the sector markers and the panel's ship use as their targets.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Menus;

/// <summary>The galaxy map behind the sector list: a rig turned by dragging, and one gathering drone per owned mecha.</summary>
public sealed class SelectSector : MainUIBase<SelectSector>
{
    public const float DesignWidth = 576f;

    public Animator? _cameraAnimator;
    public Transform? _cameraParent;
    /// <summary>
    /// Upper yaw limit in degrees. Both limits are in the signed range that Fold produces, and Init
    /// starts the rig between them at -150.
    /// </summary>
    public float _max = -85f;
    public float _min = -155f;
    public Vector2 _startPos;
    public Tween? _tween;
    public GameObject? _uav;
    public readonly List<GameObject> _uavList = new();
    /// <summary>
    /// Only X is used: the last frame's drag in design units, which keeps turning the rig after
    /// release until Damp brings it to zero.
    /// </summary>
    public Vector3 controlLength;
    public GameObject? earthGo;
    public readonly List<Transform> followTransforms = new();
    private GameObject? _uavTemplate;
    private bool _dragging;

    public override void Init()
    {
        _cameraParent = transform.Find("CameraParent");
        _cameraAnimator = transform.Find("CameraParent/Camera")?.gameObject.GetComponent<Animator>();
        _uav = transform.Find("UAV")?.gameObject;
        _uavTemplate = transform.Find("UAV/effect_caiji_ani_1/effect_caiji_ani/caiji_hero1")?.gameObject;
        earthGo = transform.Find("scene/1")?.gameObject;
        followTransforms.Clear();
        if (transform.Find("scene/FollowGo") is { } follow)
            for (int i = 0; i < follow.childCount; i++) followTransforms.Add(follow.GetChild(i));
        if (_cameraParent is not null) _cameraParent.localRotation = Rotations.Euler(0, -150, 0);
        _showTweenTime = 0.5f;
        _hideTweenTime = 0.5f;
        _uavTemplate?.SetActive(false);
        UpdateUavNum();
    }

    public override void Show()
    {
        base.Show();
        _cameraAnimator?.Play("Approach", 0, 0f);
    }

    public override void Hide(Action? hideCallBack)
    {
        base.Hide(hideCallBack);
        _cameraAnimator?.Play("Exit", 0, 0f);
    }

    protected override void Update()
    {
        var p = Input.mousePosition;
        var pointer = new Vector2(p.X, p.Y);
        if (Input.GetMouseButtonDown(0))
        {
            // A drag that starts over a widget belongs to the UI.
            _dragging = UICamera.Raycast(new Vector2(p.X, p.Y)) is null;
            if (_dragging) _startPos = pointer;
        }
        else if (Input.GetMouseButton(0))
        {
            if (_dragging && Screen.width > 0)
            {
                // Scaled by screen width so a drag turns the rig equally at any resolution: 100
                // pixels to the left on a 1000 pixel screen gives 57.6.
                controlLength = new Vector3((_startPos.X - pointer.X) / Screen.width * DesignWidth, 0, 0);
                // Moving the start along makes the next value one frame's movement, so a pointer
                // held still gives zero and the rig doesn't coast on release.
                _startPos = pointer;
            }
        }
        else
        {
            _dragging = false;
            Damp(Time.deltaTime);
        }
        Turn(Time.deltaTime);
    }

    /// <summary>Coasting: × 0.99 per whole millisecond of frame time (at most a second), stopping below 0.1.</summary>
    public void Damp(float deltaTime)
    {
        if (controlLength.X == 0) return;
        int ms = (int)MathF.Round(Math.Min(deltaTime, 1f) * 1000f);
        // A 16 ms frame leaves about 85% of the value, and two such frames leave the same as one
        // of 32 ms, so coasting hardly depends on frame rate.
        controlLength.X *= MathF.Pow(1f - 10f * 0.001f, ms);
        if (MathF.Abs(controlLength.X) < 0.1f) controlLength.X = 0;
    }

    public void Turn(float deltaTime)
    {
        if (controlLength.X == 0 || _cameraParent is null) return;
        var e = _cameraParent.localEulerAngles;
        float yaw = e.Y + controlLength.X * 3 * deltaTime;
        // Folding must come before the clamp: a yaw read as 210 is really -150 and within the
        // limits, but clamped unfolded it would jump to -85.
        yaw = Fold(yaw);
        yaw = Math.Clamp(yaw, _min, _max);
        _cameraParent.localEulerAngles = new Vector3(e.X, yaw, e.Z);
    }

    public float Yaw => _cameraParent is null ? 0 : Fold(_cameraParent.localEulerAngles.Y);

    /// <summary>
    /// Brings an angle into -180 to 180, for example 190 to -170 and -200 to 160.
    /// </summary>
    private static float Fold(float yaw)
    {
        yaw %= 360f;
        if (yaw > 180f) yaw -= 360f;
        if (yaw < -180f) yaw += 360f;
        return yaw;
    }

    /// <summary>One drone per owned mecha; a new drone gets a random place once, old ones keep theirs.</summary>
    public void UpdateUavNum()
    {
        if (_uavTemplate is null) return;
        int n = GameInfoModel.Instance.GetOwnFightLength();
        for (int i = 0; i < n; i++)
        {
            if (i >= _uavList.Count)
            {
                var copy = Objects.Instantiate(_uavTemplate, _uavTemplate.transform.parent);
                copy.name = _uavTemplate.name + "_" + i;
                copy.transform.localPosition = new Vector3(EngineRandom.Range(-1f, 1f), EngineRandom.Range(-1f, 1f), EngineRandom.Range(-1f, 1f));
                _uavList.Add(copy);
            }
            _uavList[i].SetActive(true);
        }
        // Surplus drones are hidden, not destroyed, so they reappear in the same place when the
        // count grows again.
        for (int i = n; i < _uavList.Count; i++) _uavList[i].SetActive(false);
    }

    /// <summary>Turns the rig about its vertical axis towards the follow point of the sector at <paramref name="index"/> of the player's list.</summary>
    public void FaceToSector(int index)
    {
        var sector = MenuRows.At(PlayerVo.Instance.sectors, index, "SelectSector.FaceToSector");
        if (sector is null || _cameraParent is null) return;
        int slot = MenuRows.Slot(sector.sectorID, "SelectSector.FaceToSector");
        var point = MenuRows.At(followTransforms, slot, "SelectSector.FaceToSector");
        if (point is null) return;
        var rig = _cameraParent;
        var d = point.position - rig.position;
        // A point straight above or below the rig has no horizontal direction to turn to.
        if (d.X == 0 && d.Z == 0) return;
        float targetYaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float from = Yaw;
        // Folding the difference picks the shorter way round: from -150 to 170 is 320, which
        // becomes a turn of -40.
        float delta = Fold(targetYaw - from);
        // The running tween and any coasting also write the yaw, so both are stopped before the
        // new turn starts.
        _tween?.Kill();
        controlLength = Vector3.Zero;
        _tween = Tweens.Value(from, from + delta, 0.5f, y =>
        {
            var e = rig.localEulerAngles;
            rig.localEulerAngles = new Vector3(e.X, y, e.Z);
        });
    }

    public void SetUAVPos(int selectIndex, bool tween)
    {
        if (_uav is null) return;
        // Index -1 stands for the earth object; other values pick a follow point.
        Transform? target = selectIndex == -1 ? earthGo?.transform : MenuRows.At(followTransforms, selectIndex, "SelectSector.SetUAVPos");
        if (target is null) return;
        _uav.transform.position = target.position;
        DisableTrail(false);
    }

    /// <summary>
    /// The value goes straight into enabled, so false switches the trails off. Either way they are
    /// cleared, so no streak is left from a position before a jump.
    /// </summary>
    public void DisableTrail(bool value)
    {
        if (_uav is null) return;
        foreach (var trail in _uav.GetComponentsInChildren<Sortie.Framework.Effects.TrailRenderer>(true))
        {
            trail.enabled = value;
            trail.Clear();
        }
    }
}
