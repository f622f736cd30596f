/*
 * Init reads pairs of part path and colour id, remembers each renderer's shared material and
 * applies the colour look. Dead puts the remembered materials back on the renderers that still
 * exist.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>Control 7: colour looks on named parts; their materials come back at death. Laser nodes read it as a mark.</summary>
public sealed class AIControlSetNoHit : AIControlBase
{
    /// <summary>
    /// The two lists run in parallel: entry i of one belongs to entry i of the other, so they must
    /// grow together.
    /// </summary>
    private readonly List<Renderer> _renders = new();
    private readonly List<Material?> _originMats = new();

    public AIControlSetNoHit(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        var list = param ?? new List<string>();
        for (int i = 0; i + 1 < list.Count; i += 2)
        {
            var child = ChildOrSelf(ParamText(i));
            var renderer = child.gameObject.GetComponent<Renderer>();
            var look = DataCenter.Instance.getSysVoByID<SysColorData>(ParamUInt(i + 1));
            if (renderer is null || look is null) continue;
            _renders.Add(renderer);
            // The material has to be saved before SetColorByData runs, or the look itself could be
            // remembered.
            _originMats.Add(renderer.sharedMaterial);
            ColorUtil.SetColorByData(renderer, look);
        }
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        for (int i = 0; i < _renders.Count; i++)
            if (_renders[i].Exists()) _renders[i].sharedMaterial = _originMats[i];
    }
}
