/*
 * Awake swaps the model's materials for runtime copies and then collects the slabs, and Update
 * moves those slabs by speedVec, which the speed setter derives. Show(true) runs a routine that
 * switches the slabs on, places the floor and ends in ShowAniamt, where timers open them in order
 * of Z; Show(false) hides them at once. ComeUp picks the slabs near a stamp, and ShakeItem tweens
 * their side pieces through one Heave kept per piece. SetColor writes to the copies, so SetNewMat
 * has to run before it.
 */
using System.Collections;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// The moving floor under a boss: six slabs scrolling along their own axes and wrapping into an
/// endless track, appearing one per frame and opening in order, heaving at the boss's stamps, with a
/// scrolling light and the sector's colours on runtime copies of its materials.
/// </summary>
public sealed class BossFloor : Behaviour, IBossFloor
{
    public const int SHAKE_TYPE_RIGHT = 1;
    public const int SHAKE_TYPE_LEFT = 2;
    public const int SHAKE_TYPE_DOUBLE = 3;
    public const int ITEM_COUNT = 6;
    public const float OPEN_STEP = 0.2f;
    public const float CLOSE_HIDE = 0.8f;
    public const float WRAP_FRONT = 120f;
    public const float WRAP_BACK = -50f;

    public static readonly Vector2 matSpeed = new(1, -1);
    /// <summary>
    /// The shift applied at a wrap: a slab at Z 121 goes to -43.26, and one at -51 goes to 113.26.
    /// Both land between the two wrap limits.
    /// </summary>
    public static readonly Vector3 StartPos = new(0, 0, 164.26f);

    private float _speed;
    /// <summary>
    /// Motion reads this vector while the wrap test reads the sign of _speed, so change both
    /// together through the speed setter.
    /// </summary>
    public Vector3 speedVec;
    private readonly List<BossFloorItem> _itemList = new();
    private readonly List<Material> _originalMat = new();
    private readonly List<Material> _cloneRuntimeMat = new();
    private Vector3 _showPos;
    private Material? _light2Mat;
    private Routine? _showRoutine;

    /// <summary>
    /// One side piece's heave: its rest position (recorded the first time it heaves) and the running
    /// tween. The tween is recycled by the tween service, so the heave keeps its generation and kills
    /// only its own.
    /// </summary>
    private sealed class Heave
    {
        public required Transform piece;
        public Vector3 rest;
        public float lift, up, down;
        public Tween? tween;
        public int generation;
        public Action<float>? step;

        public void Step(float t)
        {
            if (!piece.Exists()) return;
            // t is elapsed seconds. With up 0.38 and lift 10.3, t = 0.38 enters the second branch
            // at progress 0 and gives the full 10.3, so rise and fall meet without a jump. A phase
            // of zero length counts as finished.
            float y = t < up
                ? lift * Tweens.Evaluate(Ease.OutSine, up > 0 ? t / up : 1f)
                : lift * (1f - Tweens.Evaluate(Ease.InSine, down > 0 ? Math.Min(1f, (t - up) / down) : 1f));
            piece.localPosition = rest + new Vector3(0, y, 0);
        }

        public void Stop()
        {
            if (tween is not null && tween.generation == generation) tween.Kill();
            tween = null;
        }
    }

    /// <summary>
    /// Entries are kept after a heave ends, so the rest position is read once, before the first
    /// heave moves the piece.
    /// </summary>
    private readonly Dictionary<Transform, Heave> _heaves = new();

    public float speed
    {
        get => _speed;
        set
        {
            _speed = value;
            speedVec = new Vector3(0, 0, 6 * value);
        }
    }

    public IReadOnlyList<BossFloorItem> Items => _itemList;
    public IReadOnlyList<Material> RuntimeMaterials => _cloneRuntimeMat;
    public IReadOnlyList<Material> OriginalMaterials => _originalMat;
    public Material? LightMaterial => _light2Mat;
    public Vector3 ShowPos => _showPos;

    protected override void Awake()
    {
        SetNewMat();
        for (int i = 1; i <= ITEM_COUNT; i++)
        {
            var slab = transform.Find("shiban" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (slab is null)
            {
                DebugLog.Warning($"BossFloor: the floor model has no slab \"shiban{i}\"");
                continue;
            }
            _itemList.Add(new BossFloorItem(slab.gameObject));
        }
        speed = 0;
        Update();
    }

    /// <summary>
    /// Renderers that share a material get the same copy: both lists are filled in step, so an
    /// index in one is valid in the other. Meant to run once, since a second pass would find copies
    /// on the renderers and copy those again.
    /// </summary>
    public void SetNewMat()
    {
        foreach (var r in gameObject.GetComponentsInChildren<Renderer>(true))
        {
            var shared = r.sharedMaterial;
            if (shared is null) continue;
            int at = _originalMat.IndexOf(shared);
            if (at < 0)
            {
                // The name is set because GetMatByName and the light test below find copies by it.
                var copy = new Material(shared) { name = shared.name };
                _originalMat.Add(shared);
                _cloneRuntimeMat.Add(copy);
                if (copy.name == "effect_light2") _light2Mat = copy;
                at = _originalMat.Count - 1;
            }
            r.sharedMaterial = _cloneRuntimeMat[at];
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < _itemList.Count; i++)
        {
            var t = _itemList[i].transform;
            t.Translate(speedVec * dt, Space.Self);
            var lp = t.localPosition;
            if (_speed > 0 && lp.Z > WRAP_FRONT) t.localPosition = lp - StartPos;
            else if (_speed < 0 && lp.Z < WRAP_BACK) t.localPosition = lp + StartPos;
        }
        if (_light2Mat is not null) _light2Mat.mainTextureOffset += matSpeed * dt / 3f;
    }

    /// <summary>
    /// Showing takes several frames through the routine; hiding skips the close animation and parks
    /// the floor at Z 300. Either way a routine still running is stopped first, or it would go on
    /// switching slabs on.
    /// </summary>
    public void Show(bool b, Vector3 showPos)
    {
        _showPos = showPos;
        BattleContext.Current.Director.ShowSceneLayers(!b);
        if (b)
        {
            if (_showRoutine is { isDone: false }) StopRoutine(_showRoutine);
            _showRoutine = StartRoutine(ShowItemByStep());
            return;
        }
        if (_showRoutine is { isDone: false }) StopRoutine(_showRoutine);
        foreach (var item in _itemList) item.gameObject.SetActive(false);
        transform.position = new Vector3(0, 0, 300);
    }

    /// <summary>
    /// Waits one frame end, then one more per slab, before moving the floor to _showPos. ShowAniamt
    /// then hides the slabs again to open them in turn; it is called on the registered floor when
    /// that is a BossFloor, otherwise on this one.
    /// </summary>
    public IEnumerator ShowItemByStep()
    {
        yield return WaitForEndOfFrame.Instance;
        foreach (var item in _itemList)
        {
            item.gameObject.SetActive(true);
            yield return WaitForEndOfFrame.Instance;
        }
        transform.position = _showPos;
        (API.CurrentBossFloor as BossFloor ?? this).ShowAniamt(true);
    }

    /// <summary>
    /// Orders by world Z, low to high. The cast drops the fraction, so slabs less than 1 unit apart
    /// compare as equal.
    /// </summary>
    public static int SortItem(BossFloorItem x, BossFloorItem y) => (int)(x.transform.position.Z - y.transform.position.Z);

    /// <summary>
    /// Opening runs from the lowest Z up, closing from the highest down, one slab each 0.2 s. With
    /// six slabs the last opens at 1.0 s; when closing, the last starts at 1.0 s and is hidden at
    /// 1.8 s. A copy is sorted, so _itemList keeps its order.
    /// </summary>
    public void ShowAniamt(bool open)
    {
        var sorted = new List<BossFloorItem>(_itemList);
        sorted.Sort(SortItem);
        var timers = TimerManager.Instance;
        if (open)
        {
            for (int i = 0; i < sorted.Count; i++)
            {
                var item = sorted[i];
                item.gameObject.SetActive(false);
                timers.AddOnce(i * OPEN_STEP, () =>
                {
                    // OnDestroy does not cancel these timers, so the callback checks that its slab
                    // still exists.
                    if (!item.gameObject.Exists()) return;
                    item.gameObject.SetActive(true);
                    item.animator?.Play("open", 0, 0f);
                });
            }
            return;
        }
        int a = 0;
        for (int i = sorted.Count - 1; i >= 0; i--, a++)
        {
            var item = sorted[i];
            item.gameObject.SetActive(true);
            timers.AddOnce(a * OPEN_STEP, () =>
            {
                if (!item.gameObject.Exists()) return;
                item.animator?.Play("close", 0, 0f);
                timers.AddOnce(CLOSE_HIDE, () =>
                {
                    if (item.gameObject.Exists()) item.gameObject.SetActive(false);
                });
            });
        }
    }

    public void ComeUp(Vector3 center, float strength, int type)
    {
        var c = new Vector3(center.X, 0, center.Z);
        foreach (var item in _itemList)
        {
            // 900 is 30 units squared, measured from the slab's own position to the centre at
            // height 0.
            if (Vector3.DistanceSquared(item.transform.position, c) >= 900f) continue;
            switch (type)
            {
                case SHAKE_TYPE_DOUBLE:
                    ShakeItem(item.rightGoList, c, strength, true);
                    ShakeItem(item.leftGoList, c, strength, false);
                    break;
                case SHAKE_TYPE_LEFT:
                    ShakeItem(item.leftGoList, c, strength, false);
                    break;
                case SHAKE_TYPE_RIGHT:
                    ShakeItem(item.rightGoList, c, strength, true);
                    break;
            }
        }
    }

    /// <summary>
    /// Heaves the pieces near the centre: up by a lift that falls with the squared distance, then back.
    /// Every piece returns to its rest position (recorded the first time it shakes), and a new shake
    /// replaces a running one, so repeated stamps never leave a piece raised.
    /// </summary>
    public void ShakeItem(List<Transform> itemList, Vector3 center, float strength, bool isRight)
    {
        // At strength 1 reach is 1030, so a piece at the centre rises 10.3 in 0.38 s and falls in
        // 0.49 s. Toward the edge of reach the lift goes to 0 and the rise time to about 0.09 s.
        float reach = strength * strength * 30f + 1000f;
        foreach (var piece in itemList)
        {
            float d2 = Vector3.DistanceSquared(center, piece.position);
            if (d2 >= reach) continue;
            float lift = (reach - d2) * strength / 100f;
            float duration = (reach + 300f - d2) / 3500f;
            if (!_heaves.TryGetValue(piece, out var heave))
            {
                heave = new Heave { piece = piece, rest = piece.localPosition };
                heave.step = heave.Step;
                _heaves[piece] = heave;
            }
            // Stopped before the fields change, since the old tween reads the same Heave. The new
            // one starts at t = 0, which puts the piece at its rest height first.
            heave.Stop();
            heave.lift = lift;
            heave.up = duration;
            heave.down = duration * 1.3f;
            float total = heave.up + heave.down;
            // Runs linearly from 0 to total in total seconds, so the value handed to Step is the
            // elapsed time. The target lets OnDestroy kill the heaves together.
            heave.tween = Tweens.Value(0f, total, total, heave.step!).SetEase(Ease.Linear).SetRecyclable().SetTarget(this);
            heave.generation = heave.tween.generation;
        }
    }

    public void SetColor(List<uint> floorColor)
    {
        foreach (var id in floorColor)
        {
            var row = DataCenter.Instance.getSysVoByID<SysColorData>(id, false);
            if (row is null) continue;
            var mat = GetMatByName(row.other);
            if (mat is null) continue;
            mat.SetColor(row.color_propertyname, ColorOf(row.albedo));
        }
    }

    /// <summary>
    /// Channels run from 0 to 255: [255, 51, 0] becomes (1, 0.2, 0) with alpha 1. Fewer than three
    /// values give black.
    /// </summary>
    private static Color ColorOf(List<int> v)
    {
        if (v.Count < 3) return Color.black;
        return new Color(v[0] / 255f, v[1] / 255f, v[2] / 255f, v.Count > 3 ? v[3] / 255f : 1f);
    }

    public Material? GetMatByName(string name)
    {
        foreach (var m in _cloneRuntimeMat)
            if (m.name == name) return m;
        return null;
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        // Cleared only while it still points here, so another floor registered in the meantime
        // stays current.
        if (ReferenceEquals(API.CurrentBossFloor, this)) API.CurrentBossFloor = null;
    }
}
