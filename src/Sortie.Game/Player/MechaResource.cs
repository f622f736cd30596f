/*
 * Shows how many batteries are held and keeps the display beside the hero. Start collects the
 * cells and subscribes to three events: one raises the count, one shows the display, and one hides
 * it along with the hero's model. Show and Hide share a single timer id, so at most one hide is
 * pending. Clear has to be called to end the subscriptions.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The battery counter beside the player's mecha: six cells, shown for 3 s after each battery.</summary>
public class MechaResource : Behaviour
{
    public Vector3 offset = new(0, 0, 1);
    public int num;
    private readonly List<GameObject> _item = new();
    /// <summary>
    /// Id of the pending hide timer, or -1 when none is waiting.
    /// </summary>
    private int _showTimer = -1;
    private bool _showing;
    private Transform? _body;
    private MeshAlpha? _meshAlpha;
    /// <summary>
    /// Kept so that Clear can pass the same delegates that Start registered.
    /// </summary>
    private MyEventDispatcher.CallBack? _onGet, _onModel, _onSuck;
    private bool _moved;

    public bool showing => _showing;

    protected override void Start()
    {
        for (int i = 1; i <= 6; i++)
            if (transform.FindDeep("effect_dianchi" + i.ToString(CultureInfo.InvariantCulture)) is { } t) _item.Add(t.gameObject);
        _body = transform.Find("body");
        if (_body is not null) _meshAlpha = new MeshAlpha(_body.gameObject, "_TintColor");
        num = 0;
        Refresh();
        _onGet = GetResourceHandle;
        _onModel = HeroModelChange;
        _onSuck = ShowBody;
        var bus = CommonDispatcher.Instance;
        bus.addEventListener(CommonEnum.GET_RESOURCE, _onGet);
        bus.addEventListener(CommonEnum.MODEL_STATUS_CHANGE, _onModel);
        bus.addEventListener(CommonEnum.SUCK_RESOURCE, _onSuck);
        Show();
    }

    public void GetResourceHandle(MyEvent e) => PowerUp(1);

    public void HeroModelChange(MyEvent e)
    {
        // A missing hero counts as hidden, just like one whose model is inactive.
        bool on = API.CurrentMecha is MechaHero h && h.Exists() && h.Model is { activeSelf: true };
        gameObject.SetActive(on);
    }

    public void ShowBody(MyEvent e) => Show();

    public void PowerUp(int value)
    {
        // The count stays within 0 to 6: 5 plus 3 gives 6, and 1 minus 4 gives 0.
        num = Math.Clamp(num + value, 0, 6);
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < _item.Count; i++) _item[i].SetActive(i < num);
    }

    public void Show()
    {
        // Dropping the old timer restarts the full time: shown at 0 s and again at 2 s, the
        // counter hides at 5 s, not 3 s.
        if (_showTimer >= 0) TimerManager.Instance.RemoveEvent(_showTimer);
        _showing = true;
        _meshAlpha?.Orign(0.3f);
        _body?.gameObject.SetActive(true);
        _showTimer = TimerManager.Instance.AddOnce(3f, Hide);
        // Places the counter at the hero the first time one is found, without waiting for the next
        // Update.
        if (!_moved && API.CurrentMecha is MechaHero hero && hero.Exists())
        {
            _moved = true;
            transform.position = hero.Trans.position + offset;
        }
    }

    private void Hide()
    {
        _showTimer = -1;
        _showing = false;
        _meshAlpha?.Alpha(0.3f);
    }

    protected override void Update()
    {
        if (API.CurrentMecha is MechaHero hero && hero.Exists()) transform.position = hero.Trans.position + offset;
    }

    public void Clear()
    {
        var bus = CommonDispatcher.Instance;
        if (_onGet is not null) bus.removeEventListener(CommonEnum.GET_RESOURCE, _onGet);
        if (_onModel is not null) bus.removeEventListener(CommonEnum.MODEL_STATUS_CHANGE, _onModel);
        if (_onSuck is not null) bus.removeEventListener(CommonEnum.SUCK_RESOURCE, _onSuck);
    }
}
