/*
 * Drives one sector's marker: its picture, lock, selection effect and start button. The
 * constructor only looks up the child objects, so RefreshInfo must run before the marker shows its
 * sector's state, and it can be repeated whenever player data changes. SetSelected records the
 * selection and RefreshBtn draws it. The black hole sector takes its own path in both refreshes,
 * with an instantiated object for a picture and no start button on the marker.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>One sector's marker over its planet in the galaxy.</summary>
public sealed class SelectSectorItem
{
    public readonly UIFollowTarget? follow;
    public readonly GameObject root;
    /// <summary>
    /// Looked up again by each RefreshInfo; null before the first one, so readers must allow for
    /// that.
    /// </summary>
    public PSector? sectorVo;
    public readonly GameObject? selectEffect;
    public readonly GameObject? startButton;
    public readonly UISprite? icon;
    public bool value;
    public readonly Animator? btnAnimator;
    public bool btnStatus = true;
    public readonly GameObject? lockMarker;
    public readonly GameObject? unlockMarker;
    public readonly SysSectorData sectorData;
    public GameObject? blackHole;
    public readonly UIToggle? toggle;

    public SelectSectorItem(GameObject root, SysSectorData row)
    {
        this.root = root;
        sectorData = row;
        follow = root.GetComponent<UIFollowTarget>();
        toggle = root.transform.Find("toggle")?.gameObject.GetComponent<UIToggle>();
        selectEffect = root.transform.Find("toggle/select")?.gameObject;
        startButton = root.transform.Find("bt_start")?.gameObject;
        btnAnimator = startButton?.GetComponent<Animator>();
        icon = root.transform.Find("icon")?.gameObject.GetComponent<UISprite>();
        lockMarker = root.transform.Find("lock")?.gameObject;
        unlockMarker = root.transform.Find("unlock")?.gameObject;
    }

    public void RefreshInfo()
    {
        var galaxy = SelectSector.instance;
        if (follow is not null)
        {
            follow.enabled = true;
            int slot = MenuRows.Slot(sectorData.id, "SelectSectorItem");
            // The sector id is turned into a slot among the galaxy's follow points. Without a
            // galaxy the marker has no target.
            follow.target = galaxy is null ? null : MenuRows.At(galaxy.followTransforms, slot, "SelectSectorItem");
            follow.minBoard = -0.4f;
            follow.maxBoard = 1.2f;
            follow.inactiveWhenOutView = false;
            follow.gameCamera = null;
            follow.AutoSetCamera();
        }
        bool hole = sectorData.id == SectorController.BLACK_HOLE;
        if (hole)
        {
            icon?.gameObject.SetActive(false);
            // The null check keeps repeated refreshes from stacking copies. If the resource isn't
            // found, the field stays null and the next refresh tries again.
            if (blackHole is null && ResourcesManager.GetRes("UI/heidong") is GameObject template)
            {
                blackHole = Objects.Instantiate(template, root.transform);
                blackHole.transform.localPosition = Vector3.Zero;
                blackHole.transform.localRotation = Quaternion.Identity;
                blackHole.transform.localScale = Vector3.One;
            }
        }
        else if (icon is not null)
        {
            icon.spriteName = sectorData.resourceID;
            icon.width = (int)sectorData.size;
            icon.height = (int)sectorData.size;
            var e = sectorData.enluer;
            // Fewer than three angles in the row means no rotation, which also avoids indexing
            // past the end of the list.
            icon.transform.localEulerAngles = e.Count >= 3 ? new Vector3(e[0], e[1], e[2]) : Vector3.Zero;
        }
        root.transform.Find("ring")?.gameObject.SetActive(!hole);
        sectorVo = GameInfoModel.Instance.GetSectorVoByID(sectorData.id);
        // The lock needs a player record that is inactive and a sector that can't be opened yet.
        // With no record the pattern fails and no lock is shown.
        lockMarker?.SetActive(sectorVo is { isActive: false } && !SectorController.Instance.CanOpen(sectorData.id));
        unlockMarker?.SetActive(false);
        RefreshBtn();
        if (hole)
        {
            var first = MenuRows.FirstDiff(PlayerVo.Instance.myDiffInfo);
            // The black hole's marker appears from wave 16 on, or at wave 15 once the ratio is 0;
            // wave 15 with ratio 3 still hides it.
            root.SetActive(first.wave > 15 || (first.wave == 15 && first.ratio == 0));
        }
    }

    public void SetSelected(bool selected)
    {
        // The panel calls this on its whole list at each click, so without this check unselected
        // markers would replay their closing animation each time.
        if (value == selected) return;
        value = selected;
        RefreshBtn();
    }

    public void RefreshBtn()
    {
        selectEffect?.SetActive(value);
        // Exploring starts from the panel's own button, so the marker's button stays hidden here
        // even when selected.
        if (sectorData.id == SectorController.BLACK_HOLE)
        {
            startButton?.SetActive(false);
            return;
        }
        btnStatus = value;
        if (btnAnimator is null) return;
        // Opening activates the button and plays from the first frame. Closing only plays the
        // other animation and leaves the object active.
        if (value)
        {
            btnAnimator.gameObject.SetActive(true);
            btnAnimator.Play("bt_start_open", 0, 0f);
            if (startButton?.transform.Find("label")?.gameObject.GetComponent<UILabel>() is { } label)
                label.text = LanguageManager.GetWord("SelectSectorPanel.info");
        }
        else btnAnimator.Play("bt_start_close", 0, 0f);
    }
}
