using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// Kind 1: a beam standing on its shoot point whose mesh (built 22 units long along mesh y) reaches the
/// nearest target in its shape, four times its built length when nothing is there. It fades through
/// "end" and is destroyed half a second after its death, never pooled.
/// </summary>
public class LaserBullet : BulletControlBase
{
    public const float BuiltLength = 22f;
    public const float EndDelay = 0.5f;

    protected readonly List<Mesh> _laserMesh = new();
    protected Vector3[]? _laserVector3s;
    protected Vector3[]? _farLaserVector3s;
    protected Animator? _laserAnimator;
    protected bool _isEnd;
    private readonly List<Vector3[]> _work = new();
    private bool _built;
    private bool _destroying;

    public bool IsEnd => _isEnd;
    public IReadOnlyList<Mesh> Meshes => _laserMesh;
    public GameObject? HitPointEffect => _explosionGo;

    public override void SetInfo(FightActorBase? owner, SysBulletData bulletData, ShootPoint? shotPoint, GroupType groupType, float damageParam,
        int index, int id, int fallType)
    {
        base.SetInfo(owner, bulletData, shotPoint, groupType, damageParam, index, id, fallType);
        DebugLog.Info("laser damageParam = " + damageParam.ToString(CultureInfo.InvariantCulture));
        _isEnd = false;
        if (_built) return;
        _built = true;
        _laserAnimator = gameObject.GetComponentInChildren<Animator>(true);
        foreach (var filter in gameObject.GetComponentsInChildren<MeshFilter>(true)) _laserMesh.Add(filter.mesh);
        if (_laserMesh.Count == 0) return;
        _laserVector3s = (Vector3[])_laserMesh[0].vertices.Clone();
        _farLaserVector3s = new Vector3[_laserVector3s.Length];
        for (int i = 0; i < _laserVector3s.Length; i++)
        {
            var v = _laserVector3s[i];
            _farLaserVector3s[i] = new Vector3(v.X, v.Y * 4, v.Z);
        }
        for (int i = 0; i < _laserMesh.Count; i++) _work.Add(new Vector3[_laserVector3s.Length]);
    }

    public override void Fly()
    {
        if (shootPoint?.transform is not { } st || !st.Exists()) return;
        transform.position = st.position;
        if (_bulletData!.y_not_zero) transform.rotation = st.rotation;
    }

    public override void TestHit()
    {
        if (_isEnd) return;
        HitListTest();
    }

    /// <summary>The beam stops at what it hits and does not die of it; with CONTINUE it remembers bullets too.</summary>
    public override HurtPolicy GetHurtPolicy() => HurtPolicy.OfBeam(_bulletData?.hurt_type ?? 0);

    public void HitListTest()
    {
        GatherTargets(near: true);
        if (Touch(GetHurtPolicy()) > 0)
        {
            var nearest = GetNearestEnemy()!;
            nearest.BeHit(this);
            if (!_isEnd && this.Exists()) HitHandle(nearest);
            return;
        }
        SetBeam(_farLaserVector3s, 1f);
        if (_explosionGo is { activeSelf: true } fx) fx.SetActive(false);
    }

    /// <summary>The hit of this frame nearest along z (the first on ties).</summary>
    public IBeHitAble? GetNearestEnemy() => BeamParts.NearestByZ(_beHitList, transform.position.Z) ?? (_beHitList.Count > 0 ? _beHitList[0] : null);

    public override void HitHandle(IBeHitAble beHit)
    {
        _isCollider = true;
        var target = GetTargetPos(beHit);
        var at = transform.position;
        float length = MathF.Abs(at.Z - target.Z);
        SetBeam(_laserVector3s, length / BuiltLength);
        _explosionGo ??= BeamParts.Make(_bulletData!.dead_effect, target, "LaserBullet");
        if (_explosionGo is { } fx)
        {
            // along the beam: a beam turned down the board ends below its muzzle, not above it
            fx.transform.position = at + transform.forward * length;
            if (!fx.activeSelf) fx.SetActive(true);
        }
    }

    /// <summary>Where the beam stops on a target: the near face of its collider along z.</summary>
    public Vector3 GetTargetPos(IBeHitAble target)
    {
        var element = target.GetHitElement();
        var c = element.collider ?? (element.colliders is { Length: > 0 } list ? list[0] : null);
        if (c is null || !c.Exists())
            return element.colliderTrans is { } ct && ct.Exists() ? ct.position : transform.position;
        var p = c.gameObject.transform.position;
        return new Vector3(p.X, p.Y, p.Z - c.bounds.size.Z);
    }

    private void SetBeam(Vector3[]? source, float yScale)
    {
        if (source is null) return;
        for (int m = 0; m < _laserMesh.Count; m++)
        {
            var mesh = _laserMesh[m];
            var work = _work[m];
            for (int i = 0; i < source.Length; i++)
            {
                var v = source[i];
                work[i] = new Vector3(v.X, v.Y * yScale, v.Z);
            }
            mesh.vertices = work;
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
    }

    /// <summary>Fades through "end", stops hitting and goes half a second later; a repeat in between changes nothing.</summary>
    public override void Dead(bool cycle, bool showDeadEffect)
    {
        if (_laserAnimator is { } a && a.Exists() && !a.GetCurrentAnimatorStateInfo(0).IsName("end")) a.Play("end", 0, 0f);
        _isEnd = true;
        if (!_destroying)
        {
            _destroying = true;
            Objects.Destroy(gameObject, EndDelay);
        }
        DropHitPoint();
    }

    private void DropHitPoint()
    {
        if (_explosionGo is null) return;
        Objects.Destroy(_explosionGo);
        _explosionGo = null;
    }

    protected override void OnDestroy()
    {
        DropHitPoint();
        base.OnDestroy();
    }
}
