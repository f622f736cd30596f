/*
 * Controls the planet close-up scene, its nine planets, the default one and its own camera.
 * ShowAndActiveCamera presents the sector being viewed, while DisableSectorCamera keeps the planet
 * of the chosen sector with the camera off. Both go through ShowStar, which relies on Init having
 * filled the planet list.
 */
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Menus;

/// <summary>The close-up of one sector's planet; with its camera off it is the planet in the capsule's backdrop.</summary>
public sealed class SectorInfo : MainUIBase<SectorInfo>
{
    public Camera? _camera;
    public Animator? _cameraAnimator;
    public Transform? _currentSectorTransform;
    public Transform? _defaultSector;
    public readonly List<Transform?> _sectorList = new();

    public override void Init()
    {
        _sectorList.Clear();
        for (int i = 1; i <= 9; i++) _sectorList.Add(transform.Find("xingqiu_" + i));
        _defaultSector = transform.Find("default");
        _camera = transform.Find("Camera")?.gameObject.GetComponent<Camera>();
        _cameraAnimator = transform.Find("Camera")?.gameObject.GetComponent<Animator>();
        _showTweenTime = 0.6f;
        _hideTweenTime = 0.6f;
    }

    public override void Show()
    {
        base.Show();
        _camera?.gameObject.SetActive(true);
        _cameraAnimator?.Play("Approach", 0, 0f);
    }

    public override void Hide(Action? hideCallBack)
    {
        base.Hide(hideCallBack);
        _cameraAnimator?.Play("Exit", 0, 0f);
    }

    public void ShowStar(bool showDefault, uint sectorID)
    {
        _defaultSector?.gameObject.SetActive(showDefault);
        // Hiding the current planet is enough here, because the other branch switches off the
        // whole list before it activates one.
        if (showDefault)
        {
            _currentSectorTransform?.gameObject.SetActive(false);
            return;
        }
        foreach (var planet in _sectorList) planet?.gameObject.SetActive(false);
        // Slots count from zero, so slot 2 is xingqiu_3. A slot outside the list leaves no listed
        // planet visible.
        int slot = MenuRows.Slot(sectorID, "SectorInfo.ShowStar");
        if (slot < 0 || slot >= _sectorList.Count)
        {
            if (slot >= 0) DebugLog.Warning($"SectorInfo.ShowStar: sector {sectorID} names slot {slot + 1}; there are {_sectorList.Count}");
            return;
        }
        _currentSectorTransform = _sectorList[slot];
        _currentSectorTransform?.gameObject.SetActive(true);
    }

    public void DisableSectorCamera(bool showDefault)
    {
        gameObject.SetActive(true);
        // SelectSector is the sector already chosen; ShowAndActiveCamera uses SelectSectoring, the
        // one being looked at, which may differ until the start button is pressed.
        ShowStar(showDefault, GameInfoModel.Instance.SelectSector);
        _camera?.gameObject.SetActive(false);
    }

    public void ShowAndActiveCamera()
    {
        Show();
        ShowStar(false, GameInfoModel.Instance.SelectSectoring);
        _camera?.gameObject.SetActive(true);
    }
}
