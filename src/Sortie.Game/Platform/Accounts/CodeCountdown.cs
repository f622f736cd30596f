using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Platform;

/// <summary>
/// The resend countdown of a get-code button: grey and disabled for 60 s of real time, the label
/// counting 59 down to 0, then the button restored with the word "TOLVARIN_SDK.lan44". It runs at
/// any time scale and outlives the dialog's close; a new start replaces a running countdown.
/// </summary>
public sealed class CodeCountdown
{
    public const int Seconds = 60;
    public const string RestoredWord = "TOLVARIN_SDK.lan44";

    private readonly UIButton? _getBtn;
    private readonly UILabel? _getLabel;
    private int _time;
    private int _timer;

    public CodeCountdown(UIButton? getBtn, UILabel? getLabel)
    {
        _getBtn = getBtn;
        _getLabel = getLabel;
    }

    public bool isCounting => _timer != 0;

    public int time => _time;

    /// <summary>The code was sent: grey, disabled, 60, and a forever timer of 1 s on real time.</summary>
    public void Start()
    {
        // A late second report must not leave a timer that nobody removes.
        Stop();
        if (_getBtn is not null) _getBtn.isEnabled = false;
        _time = Seconds;
        _timer = TimerManager.Instance.AddForever(0f, 1f, CutTime, true);
    }

    private void CutTime()
    {
        _time--;
        if (_time >= 0)
        {
            if (_getLabel is not null) _getLabel.text = _time.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (_getBtn is not null) _getBtn.isEnabled = true;
        if (_getLabel is not null) _getLabel.text = LanguageManager.GetWord(RestoredWord);
        Stop();
    }

    private void Stop()
    {
        if (_timer == 0) return;
        TimerManager.Instance.RemoveEvent(_timer);
        _timer = 0;
    }
}
