/*
 * Ties the 3D chest in the menu scene to the supply controller's counts and replies. Init finds
 * the camera and the chest, Show subscribes to the controller and draws the current state, and
 * Hide unsubscribes. An open reply with code 0 plays the opening on currentBox, while PackUp is
 * called from the supply panel once the rewards are put away.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>
/// The supply screen's 3D object in the menu scene: a camera over the chest. It shows and hides at
/// once (no mask fade), takes the sector close-up out while shown and keeps the 9:16 horizontal
/// view on narrow screens.
/// </summary>
public sealed class Supply : MainUIBase<Supply>
{
    public SupplyBox? supplyBox1;
    public SupplyBox? currentBox;
    public Camera? _camera;
    private SupplyController? _supply; // listened to while shown
    /// <summary>
    /// The field of view before adjustment; ResetSize starts from it on each resize, so repeated
    /// resizes do not compound.
    /// </summary>
    public float _oldFileOfView = 50f;

    public override void Init()
    {
        _showTweenTime = 0f;
        _hideTweenTime = 0f;
        _camera = transform.Find("Camera")?.gameObject.GetComponent<Camera>();
        if (_camera is null) DebugLog.Error("Supply: the object has no \"Camera\"");
        else _oldFileOfView = _camera.fieldOfView;
        // Removing before adding keeps one subscription if Init runs again; OnDestroy must remove
        // it, as the event would otherwise keep calling a destroyed object.
        UIRoot.onScreenResize -= ResetSize;
        UIRoot.onScreenResize += ResetSize;
        ResetSize();
        if (transform.Find("baoxiang2")?.gameObject is { } chest) supplyBox1 = new SupplyBox(chest, SupplyController.MECHA);
        else DebugLog.Error("Supply: the object has no chest \"baoxiang2\"");
    }

    protected override void OnDestroy()
    {
        UIRoot.onScreenResize -= ResetSize;
        base.OnDestroy();
    }

    public void ResetSize()
    {
        if (_camera is not null) _camera.fieldOfView = API.AdjustFieldOfView(_oldFileOfView, _camera);
    }

    public override void Show()
    {
        base.Show();
        InventoryHooks.Current.Menu.ShowSectorInfo(false);
        // Drops any earlier subscription, so a second Show without a Hide does not handle each
        // reply twice.
        Unlisten();
        _supply = SupplyController.Instance;
        _supply.InfoReceived += OnInfo;
        _supply.OpenReceived += OnOpen;
        Refresh(null);
    }

    public override void Hide(Action? hideCallBack)
    {
        base.Hide(hideCallBack);
        InventoryHooks.Current.Menu.ShowSectorInfo(true);
        Unlisten();
    }

    private void Unlisten()
    {
        if (_supply is not null)
        {
            _supply.InfoReceived -= OnInfo;
            _supply.OpenReceived -= OnOpen;
        }
        _supply = null;
    }

    private void OnInfo(SupplyInfo_S2C_12_1 reply) => Refresh(null);

    private void OnOpen(SupplyOpen_S2C_12_2 reply)
    {
        if (reply.code == 0) OpenSuccess(null);
    }

    public void Refresh(MyEvent? e)
    {
        var supply = SupplyController.Instance;
        // The mecha count is passed whatever the tab; the chest compares the current type with its
        // own and deactivates itself on the other tab.
        supplyBox1?.Refresh(supply.currentType, supply.box1Num);
        currentBox = supplyBox1;
    }

    public void OpenSuccess(MyEvent? e) => currentBox?.ShowOpenAnimation();

    public void PackUp() => currentBox?.PackUp();
}
