using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>Fades the HUD's control block while the steering finger is over it.</summary>
public sealed class BattleAlpha : Behaviour
{
    public const float FadedAlpha = 0.3f;
    public const float FadeSeconds = 0.3f;

    private bool _isOver;
    private BoxCollider? _boxCollider;
    private Rect _rect;
    private bool _left;

    public bool isOver => _isOver;
    public Rect rect => _rect;

    /// <summary>The touch of this frame in screen pixels; tests set it.</summary>
    public Func<Vector3> Touch = API.GetClickPos;

    protected override void Awake()
    {
        _boxCollider = gameObject.GetComponent<BoxCollider>();
        _rect = new Rect(0, 0, 0, 0);
    }

    public void ResetValue(bool left)
    {
        if (_isOver)
        {
            _isOver = false;
            Refresh();
        }
        _left = left;
        if (_boxCollider is null) return;
        _boxCollider.center = left ? new Vector3(47, 250, 0) : new Vector3(-59, 250, 0);
        UpdateRect();
    }

    /// <summary>
    /// The block's rectangle in UI-root units from the screen's centre (y up), the units touches are
    /// turned into; made again each frame, so a resized window keeps it in place.
    /// </summary>
    private void UpdateRect()
    {
        if (_boxCollider is null) return;
        var centre = _boxCollider.center;
        var size = _boxCollider.size;
        var (w, h) = ScreenUnits();
        var c = new Vector2(_left ? -w / 2 : w / 2, -h / 2) + new Vector2(centre.X, centre.Y);
        _rect = new Rect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>The screen's size in UI-root units, the units of the collider.</summary>
    private static (float w, float h) ScreenUnits()
    {
        float scale = PixelScale();
        return (Screen.width / scale, Screen.height / scale);
    }

    private static float PixelScale()
    {
        float s = UISystem.Current.pixelScale;
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }

    protected override void Update()
    {
        if (BattleModel.Hero is not { } hero || !hero.IsControling()) return;
        UpdateRect();
        float scale = PixelScale();
        var (w, h) = ScreenUnits();
        var touch = Touch();
        var p = new Vector2(MathF.Round(touch.X / scale - w / 2, MidpointRounding.ToEven), MathF.Round(touch.Y / scale - h / 2, MidpointRounding.ToEven));
        bool over = _rect.Contains(p);
        if (over == _isOver) return;
        _isOver = over;
        Refresh();
    }

    public void SetDragStatus(bool value)
    {
        if (value == _isOver) return;
        _isOver = value;
        Refresh();
    }

    public void Refresh()
    {
        var tween = TweenAlpha.Begin(gameObject, FadeSeconds, _isOver ? FadedAlpha : 1f);
        tween.from = _isOver ? 1f : FadedAlpha;
        tween.ResetToBeginning();
        tween.PlayForward();
    }
}
