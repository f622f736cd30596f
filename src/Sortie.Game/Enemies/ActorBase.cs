using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// Base of every battle actor: owns its value object, loads its model under a holder, carries a pause
/// flag and recomputes its two visibility flags each frame.
/// </summary>
public abstract class ActorBase : Behaviour
{
    private sealed class Board
    {
        public float value = 25f;
    }

    protected GameObject? _modelParent;
    protected Transform? _transform;
    protected GameObject? _model;
    public Renderer? meshRender;
    public Color originalColor;
    protected bool _isPause;
    protected ActorBaseVo? _vo;
    private bool _isInBorder = true;
    private bool _isInView = true;

    /// <summary>Half-depth of the playfield for <see cref="isNotInViewStatic"/>; 25 at start.</summary>
    public static float board
    {
        get => Run.Current.Service<Board>().value;
        set => Run.Current.Service<Board>().value = value;
    }

    public GameObject? ModelParent => _modelParent;
    public GameObject? Model => _model;
    public bool isInBorder { get => _isInBorder; set => _isInBorder = value; }
    public bool isInView { get => _isInView; set => _isInView = value; }
    public Transform Trans => _transform ??= transform;

    protected override void Awake() => _transform = transform;

    public virtual void Pause(bool value) => _isPause = value;

    public virtual void SetInfo(ActorBaseVo vo)
    {
        _vo = vo;
        LoadModel();
    }

    public ActorBaseVo? GetVo() => _vo;

    public void LoadModel()
    {
        if (_modelParent is not null || _vo is null) return;
        var res = ResourcesManager.GetRes(_vo.resourcesID) as GameObject;
        if (res is null)
        {
            DebugLog.Error($"{GetType().Name}: no model at \"{_vo.resourcesID}\"");
            return;
        }
        ModelComplete(res);
    }

    public void ModelComplete(GameObject resource)
    {
        _modelParent = new GameObject("ModelParent");
        _modelParent.transform.SetParent(Trans, false);
        MonsterDataExtend.Reset(_modelParent.transform);
        _model = Objects.Instantiate(resource, _modelParent.transform);
        MonsterDataExtend.ResetNoScale(_model.transform);
    }

    /// <summary>
    /// Recomputes <see cref="isInBorder"/> (not yet out through the bottom) and <see cref="isInView"/>
    /// (inside the screen). Without a main camera there is no border: both stay as they are.
    /// </summary>
    public void isInViewMethod()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var at = (_modelParent ?? gameObject).transform.position;
        var v = cam.WorldToViewportPoint(at);
        _isInBorder = v.Y > -0.1f;
        _isInView = v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
    }

    public static bool isInViewStatic(Transform t)
    {
        var cam = Camera.main;
        if (cam is null) return false;
        float y = cam.WorldToViewportPoint(t.position).Y;
        return y > -0.1f && y < 1.1f;
    }

    public static bool isNotInViewStatic(Vector3 p)
    {
        float b = board;
        return p.X < -15f || p.X > 15f || p.Z > b || p.Z < -b;
    }
}
