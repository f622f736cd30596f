using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>A developer panel: simulates a battle's special drop and clips its picture to a box. Inert outside developer mode.</summary>
public sealed class Test : PanelBase
{
    public UITexture? bg;
    public BoxCollider? box;
    public UIPanel? panel;
    public Vector4 vec4;
    public Camera? myCamera;

    protected override void Awake()
    {
        base.Awake();
        if (!DeveloperMode.IsOn) return;
        DebugLog.Info("Test: special drops hit " + SimulateSpecialDrop(1).ToString(CultureInfo.InvariantCulture) + " times");
    }

    /// <summary>
    /// Over the drop waves, skipping the wave right after a hit, draws against
    /// (difficulty × 20 + 220) + (wave / 5) × (difficulty × 7 + 60) in 10000; stops at the second hit.
    /// </summary>
    public static int SimulateSpecialDrop(int difficulty)
    {
        int hits = 0, lastHit = -10;
        foreach (int wave in Waves())
        {
            if (wave == lastHit + 1) continue;
            int chance = difficulty * 20 + 220 + wave / 5 * (difficulty * 7 + 60);
            int draw = EngineRandom.Range(0, 10000);
            bool hit = draw < chance;
            DebugLog.Info($"wave {wave}: {draw} < {chance} = {hit}");
            if (!hit) continue;
            hits++;
            lastHit = wave;
            if (hits == 2) break;
        }
        return hits;
    }

    private static IEnumerable<int> Waves()
    {
        foreach (int w in new[] { 2, 3, 4, 6, 7, 8, 9 }) yield return w;
        for (int w = 11; w <= 19; w++) yield return w;
        for (int w = 21; w <= 24; w++) yield return w;
    }

    /// <summary>The clip range "_ClipRange0" of the picture for the box.</summary>
    public void updateBgClip()
    {
        if (bg is null || !DeveloperMode.IsOn) return;
        float a = 100f, b = 100f;
        var position = Vector3.Zero;
        if (box is not null)
        {
            a = box.size.X / 2f;
            b = box.size.Y / 2f;
            position = bg.transform.InverseTransformPoint(box.transform.position);
        }
        vec4 = new Vector4(-position.X / a, -position.Y / b, 1f / a, 1f / b);
        // The toolkit's textures carry no clip shader; the range is kept for a debug view to read.
    }
}
