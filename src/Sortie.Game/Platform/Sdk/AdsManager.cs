using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Platform;

/// <summary>
/// The advertising facade. No advertisement can be shown, so no gated action ever waits for one:
/// every reward runs at once and the revive offer never shows an advertisement button.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>, IPlatformSeam.IAdsManager
{
    public const uint ADS_AWARD_GOODS = 10007;
    public const uint ADS_ALIVE_GOODS = 10008;

    private bool _needShowAliveAds;
    private Action? _finishAction;
    private bool _directShow = true;

    /// <summary>Whether the player owns a goods id; set by the goods controller.</summary>
    public Func<uint, bool>? HasGoods { get; set; }

    /// <summary>The number of mecha skins owned; set by the fighter controller.</summary>
    public Func<int>? OwnFightNum { get; set; }

    /// <summary>Whether gathering is possible; set by the gathering controller.</summary>
    public Func<bool>? CanCollect { get; set; }

    public bool needShowAliveAds => _needShowAliveAds;
    public bool directShow => _directShow;

    public void Init() { }

    public bool NeedSeeAwardAds() => !(HasGoods?.Invoke(ADS_AWARD_GOODS) ?? false) && PlatformManager.Instance.CanShowAd();

    public bool NeedSeeALiveAds() => !(HasGoods?.Invoke(ADS_ALIVE_GOODS) ?? false) && PlatformManager.Instance.CanShowAd();

    public void ShowRewardAdsHandle(Action? finishAction)
    {
        _finishAction = finishAction;
        if (NeedSeeAwardAds()) return;
        var action = _finishAction;
        _finishAction = null;
        action?.Invoke();
    }

    public void SetNeedShowAds() => _needShowAliveAds = true;

    /// <summary>Nothing to show: no advertisement is ever ready.</summary>
    public void ShowAliveAdsHandle()
    {
        if (!_needShowAliveAds || !NeedSeeALiveAds()) return;
        _needShowAliveAds = false;
    }

    public void PreLoadCollectAds()
    {
        if (NeedSeeAwardAds() && (OwnFightNum?.Invoke() ?? 0) > 2 && (CanCollect?.Invoke() ?? false)) _directShow = false;
    }

    public void PreLoadAliveAds()
    {
        if (NeedSeeALiveAds()) _directShow = false;
    }
}
